namespace TeenPatti.Engine;

/// <summary>What a routine may yield: wait for seconds of game time, or until a condition holds.</summary>
public abstract class Wait
{
    /// <summary>Resume after <paramref name="seconds"/> of game time.</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds);

    /// <summary>Resume on the first frame on which <paramref name="condition"/> is true.</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);

    /// <summary>Resume on the next frame (the same as yielding null).</summary>
    public static Wait NextFrame() => new WaitUntil(() => true);

    internal abstract void Begin(double now);
    internal abstract bool IsOver(double now);

    private sealed class WaitSeconds(float seconds) : Wait
    {
        private double _due;
        internal override void Begin(double now) => _due = now + seconds;
        internal override bool IsOver(double now) => now + 1e-9 >= _due;
    }

    private sealed class WaitUntil(Func<bool> condition) : Wait
    {
        internal override void Begin(double now) { }
        internal override bool IsOver(double now) => condition();
    }
}
