using System.Numerics;

namespace TeenPatti.Engine;

/// <summary>
/// One movement of a screen object to a canvas position: with u = elapsed / duration, the position is
/// start + (target - start) * (1 - 2^(-10u)); at the end the object is put exactly on the target and the
/// completion handler runs.
/// </summary>
public sealed class Tween
{
    internal Tween(ScreenObject target, Vector3 from, Vector3 to, float duration, Action? done)
    {
        Target = target;
        From = from;
        To = to;
        Duration = duration;
        Done = done;
    }

    public ScreenObject Target { get; }
    public Vector3 From { get; }
    public Vector3 To { get; }
    public float Duration { get; }
    internal Action? Done { get; }
    internal double Elapsed { get; set; }
    public bool Finished { get; internal set; }

    public void Cancel() => Finished = true;

    /// <summary>The exponential ease-out: 0 at u = 0, close to 1 early, exactly 1 at u = 1.</summary>
    public static float EaseOutExpo(float u) => u >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * u);
}
