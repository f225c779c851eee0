/*
 * Holds timed calls in an unsorted list and picks the earliest due one by scanning; cancelling
 * only marks a call, and RunDue sweeps it out.
 */
namespace TeenPatti.Engine;

/// <summary>Timed calls: each runs once, on the main loop, when game time reaches its due time, in due order.</summary>
public sealed class Scheduler
{
    private readonly GameEngine _engine;
    private readonly List<TimedCall> _calls = new();
    private long _order;

    internal Scheduler(GameEngine engine) => _engine = engine;

    public int Pending => _calls.Count;

    public TimedCall Schedule(Component? owner, float seconds, Action action)
    {
        // A negative delay counts as zero, and the rising order number settles equal due times.
        var call = new TimedCall(owner, _engine.Time + Math.Max(0, seconds), action, _order++);
        _calls.Add(call);
        return call;
    }

    public void CancelAll(Component owner)
    {
        foreach (var c in _calls)
            if (c.Owner == owner) c.Cancel();
    }

    internal void RunDue()
    {
        // Rescans after each action, so a zero-delay call it schedules runs in this same pass.
        while (true)
        {
            TimedCall? next = null;
            foreach (var c in _calls)
            {
                if (c.Cancelled || c.Due > _engine.Time + 1e-9) continue;
                if (next is null || c.Due < next.Due || (c.Due == next.Due && c.Order < next.Order)) next = c;
            }
            _calls.RemoveAll(c => c.Cancelled);
            if (next is null) return;
            // Removed before it runs, so an action that throws is not repeated.
            _calls.Remove(next);
            next.Done = true;
            try { next.Action(); }
            catch (Exception e) when (_engine.CatchFaults) { _engine.Fault(e, next.Owner); }
        }
    }
}
