using System.Buffers;

namespace TeenPatti.Engine;

/// <summary>
/// Runs the component hooks at the right moments. While a screen or a copy is being built, creation and
/// activation wait until the build ends, so every component sees a finished tree in its creation hook.
/// </summary>
public sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private readonly List<Component> _pendingCreate = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _active = new();
    private int _buildDepth;

    internal Lifecycle(GameEngine engine) => _engine = engine;

    /// <summary>Components active now, in activation order (snapshot before iterating).</summary>
    internal IReadOnlyList<Component> ActiveComponents => _active;

    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (_buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild");
        if (--_buildDepth > 0) return;
        while (_pendingCreate.Count > 0)
        {
            var batch = _pendingCreate.ToArray();
            _pendingCreate.Clear();
            foreach (var c in batch) Create(c);
        }
    }

    /// <summary>Runs <paramref name="build"/> as one build: hooks wait until it returns.</summary>
    public T Build<T>(Func<T> build)
    {
        BeginBuild();
        try { return build(); }
        finally { EndBuild(); }
    }

    internal void Added(Component c)
    {
        if (_buildDepth > 0) _pendingCreate.Add(c);
        else Create(c);
    }

    private void Create(Component c)
    {
        if (c.Destroyed || c.Created) return;
        c.Created = true;
        c.RunCreate();
        if (!c.Destroyed) Refresh(c);
    }

    internal void Refresh(Component c)
    {
        if (!c.Created || c.Destroyed) return;
        var should = c.Enabled && c.Owner.IsShown;
        if (should == c.Active) return;
        c.Active = should;
        if (should)
        {
            _active.Add(c);
            if (!c.Started && !_pendingStart.Contains(c)) _pendingStart.Add(c);
            c.RunShown();
        }
        else
        {
            _active.Remove(c);
            _engine.Routines.StopAll(c);
            c.RunHidden();
        }
    }

    internal void RefreshSubtree(ScreenObject o)
    {
        // a show or hide hook may add or remove components and children: each list is walked as it stood (shown
        // and hidden on every change of a seat or a card, so the copy is pooled, not a new array each time)
        WalkCopy(o.Components, this, static (self, c) => self.Refresh(c));
        WalkCopy(o.Children, this, static (self, ch) => self.RefreshSubtree(ch));
    }

    private static void WalkCopy<T>(IReadOnlyList<T> list, Lifecycle self, Action<Lifecycle, T> step)
    {
        int n = list.Count;
        if (n == 0) return;
        var copy = ArrayPool<T>.Shared.Rent(n);
        for (int i = 0; i < n; i++) copy[i] = list[i];
        try
        {
            for (int i = 0; i < n; i++) step(self, copy[i]);
        }
        finally
        {
            ArrayPool<T>.Shared.Return(copy, clearArray: true);
        }
    }

    /// <summary>Calls the start hook of every component that became active since the last call.</summary>
    internal void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.Started || c.Destroyed || !c.Active) continue;
                c.Started = true;
                try { c.RunStart(); }
                catch (Exception e) when (_engine.CatchFaults) { _engine.Fault(e, c); }
            }
        }
    }

    internal void DestroyTree(ScreenObject o)
    {
        foreach (var ch in o.Children.ToArray()) DestroyTree(ch);
        foreach (var c in o.Components.ToArray()) DestroyComponent(c);
        o.MarkDestroyed();
        o.Detach();
        _engine.Tweens.CancelFor(o);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        if (c.Active)
        {
            c.Active = false;
            _active.Remove(c);
            _engine.Routines.StopAll(c);
            c.RunHidden();
        }
        c.Destroyed = true;
        _pendingCreate.Remove(c);
        _pendingStart.Remove(c);
        _engine.Scheduler.CancelAll(c);
        if (c.Created) c.RunDestroy();
        _engine.ReleaseInstancesOf(c);
        c.Owner.RemoveComponent(c);
    }
}
