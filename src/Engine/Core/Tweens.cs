using System.Numerics;

namespace TeenPatti.Engine;

/// <summary>The tweening facility: moves screen objects over game time, stepped once per frame.</summary>
public sealed class Tweens
{
    private readonly List<Tween> _running = new();
    private readonly GameEngine _engine;

    internal Tweens(GameEngine engine) => _engine = engine;

    public int Running => _running.Count;

    /// <summary>Moves <paramref name="target"/> to the canvas position <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public Tween MoveTo(ScreenObject target, Vector3 to, float duration, Action? done = null) =>
        MoveTo(target, target.Position, to, duration, done);

    /// <summary>As the other, for a caller that already holds the target's canvas position <paramref name="from"/>.</summary>
    public Tween MoveTo(ScreenObject target, Vector3 from, Vector3 to, float duration, Action? done = null)
    {
        var t = new Tween(target, from, to, duration, done);
        _running.Add(t);
        if (duration <= 0) Finish(t);
        return t;
    }

    internal void CancelFor(ScreenObject o)
    {
        foreach (var t in _running)
            if (t.Target == o) t.Finished = true;
    }

    internal void Step(float delta)
    {
        foreach (var t in _running.ToArray())
        {
            if (t.Finished) continue;
            if (t.Target.IsDestroyed) { t.Finished = true; continue; }
            t.Elapsed += delta;
            var u = (float)Math.Min(1.0, t.Elapsed / t.Duration);
            if (u >= 1f) { Finish(t); continue; }
            // Computed from the fixed start, not the last position: halfway from 0 to 100 gives
            // 96.875.
            t.Target.Position = t.From + (t.To - t.From) * Tween.EaseOutExpo(u);
        }
        _running.RemoveAll(t => t.Finished);
    }

    private void Finish(Tween t)
    {
        if (t.Finished) return;
        // Marked first, so the handler cannot run twice even if it throws or steps the tweens
        // again.
        t.Finished = true;
        if (t.Target.IsDestroyed) return;
        t.Target.Position = t.To;
        try { t.Done?.Invoke(); }
        catch (Exception e) when (_engine.CatchFaults) { _engine.Fault(e, null); }
    }
}
