/*
 * Runs a routine up to its first wait as soon as it is started, then resumes it from StepAll.
 * Stopping only marks a routine finished; it stays listed until the end of a StepAll pass drops
 * it, so Running counts by that flag.
 */
using System.Collections;

namespace TeenPatti.Engine;

/// <summary>Keeps the routines of every component and resumes them once per frame.</summary>
public sealed class RoutineRunner
{
    private readonly GameEngine _engine;
    private readonly List<Routine> _routines = new();

    internal RoutineRunner(GameEngine engine) => _engine = engine;

    public int Running => _routines.Count(r => !r.Finished);

    internal Routine Start(Component? owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // An inactive owner gets back an already finished routine that is not listed, so its body
        // never runs.
        if (owner is not null && !owner.IsActive)
        {
            r.Stop();
            return r;
        }
        if (owner is not null) owner.HadRoutines = true;
        _routines.Add(r);
        r.Step(_engine.Time, _engine.Frame);
        return r;
    }

    internal void Stop(Routine r) => r.Stop();

    internal void StopAll(Component owner)
    {
        // every hide of a component comes here; most never ran a routine
        if (!owner.HadRoutines) return;
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    internal void StepAll()
    {
        // Walks a copy, because a resumed body may start another routine and so add to the list
        // mid-walk.
        foreach (var r in _routines.ToArray())
        {
            try { r.Step(_engine.Time, _engine.Frame); }
            catch (Exception e) when (_engine.CatchFaults)
            {
                r.Stop();
                _engine.Fault(e, r.Owner);
            }
        }
        _routines.RemoveAll(r => r.Finished);
    }
}
