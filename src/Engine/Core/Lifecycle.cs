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
    // Active components with a step or frame hook, in activation order (the others would be called for nothing, and
    // a show or hide of one needs no list). One that stops being active leaves a hole (null) behind, so hiding a
    // subtree costs nothing per component already active; the holes are closed before the list is read.
    private readonly List<ActiveEntry> _active = new();
    private int _activeHoles;
    private ActiveEntry[]? _spareWalk;
    private int _spareUsed;
    private readonly ListWalks<Component> _componentWalks = new();
    private readonly ListWalks<ScreenObject> _childWalks = new();
    private int _buildDepth;
    // Counts the changes that can change whether an object is shown (a flag, a parent, a destruction), so a walk
    // knows when a shown state it found may be out of date.
    private int _treeChanges;

    internal Lifecycle(GameEngine engine) => _engine = engine;

    /// <summary>
    /// The components active now, in activation order, copied for a walk that may change the list (the loop walks
    /// them on every step and frame); give it back with <see cref="EndActiveWalk"/>. One array serves walk after walk
    /// (a walk begun inside another gets its own); it holds the last walk's components until the next overwrites them.
    /// </summary>
    internal ArraySegment<ActiveEntry> BeginActiveWalk()
    {
        CloseHoles();
        int count = _active.Count;
        ActiveEntry[] copy;
        if (_spareWalk is { } spare && spare.Length >= count)
        {
            copy = spare;
            // what a longer walk left behind is let go
            if (_spareUsed > count) Array.Clear(copy, count, _spareUsed - count);
        }
        else copy = new ActiveEntry[Math.Max(count, 16) * 2];
        _spareWalk = null;
        _active.CopyTo(copy);
        return new ArraySegment<ActiveEntry>(copy, 0, count);
    }

    /// <summary>Gives back the array of a walk begun with <see cref="BeginActiveWalk"/>.</summary>
    internal void EndActiveWalk(ArraySegment<ActiveEntry> walk)
    {
        _spareWalk = walk.Array;
        _spareUsed = walk.Count;
    }

    private void AddActive(Component c)
    {
        c.ActiveSlot = _active.Count;
        _active.Add(new ActiveEntry(c));
    }

    private void RemoveActive(Component c)
    {
        int slot = c.ActiveSlot;
        if ((uint)slot >= (uint)_active.Count || !ReferenceEquals(_active[slot].Component, c)) return;
        _active[slot] = default;
        c.ActiveSlot = -1;
        if (++_activeHoles > 64 && _activeHoles > _active.Count / 2) CloseHoles();
    }

    private void CloseHoles()
    {
        if (_activeHoles == 0) return;
        int kept = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var entry = _active[i];
            if (entry.Component is not { } c) continue;
            c.ActiveSlot = kept;
            _active[kept++] = entry;
        }
        _active.RemoveRange(kept, _active.Count - kept);
        _activeHoles = 0;
    }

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
        if (c.Created && !c.Destroyed) Apply(c, c.Owner.IsShown);
    }

    // Makes the component active or not as its switch and its object's shown state say; true when a hook ran (a
    // hook may change what is shown).
    private bool Apply(Component c, bool ownerShown)
    {
        var should = c.Enabled && ownerShown;
        if (should == c.Active) return false;
        c.Active = should;
        if (should)
        {
            if (c.Steps) AddActive(c);
            if (!c.Started && !_pendingStart.Contains(c)) _pendingStart.Add(c);
            c.RunShown();
        }
        else
        {
            RemoveActive(c);
            _engine.Routines.StopAll(c);
            c.RunHidden();
        }
        return true;
    }

    internal void RefreshSubtree(ScreenObject o) => Refresh(o, o.IsShown);

    /// <summary>Notes a change of a shown flag, a parent or a destruction.</summary>
    internal void TreeChanged() => _treeChanges++;

    /// <summary>Called before an object's child list changes, so walks of it go on over the list as it stood.</summary>
    internal void ChildListChanging(List<ScreenObject> children) => _childWalks.Changing(children);

    /// <summary>Called before an object's component list changes, so walks of it go on over the list as it stood.</summary>
    internal void ComponentListChanging(List<Component> components) => _componentWalks.Changing(components);

    /// <summary>As <see cref="RefreshSubtree(ScreenObject)"/> when the caller knows whether the object is shown.</summary>
    internal void RefreshSubtree(ScreenObject o, bool shown) => Refresh(o, shown);

    // Walks a subtree whose root's shown state is known. A show or hide hook may add or remove components and
    // children, or show, hide or move any object: each list is walked as it stood (shown and hidden on every change
    // of a seat or a card, so a list is copied only when a hook is about to change it), and a
    // shown state is found again from the tree only after the tree changed; until then a child's follows from its
    // parent's.
    private void Refresh(ScreenObject o, bool shown)
    {
        int known = _treeChanges;
        var components = o.ComponentList;
        int count = components.Count;
        if (count == 1)
        {
            var only = components[0];
            if (only.Created && !only.Destroyed && Apply(only, shown) && _treeChanges != known)
            {
                shown = o.IsShown;
                known = _treeChanges;
            }
        }
        else if (count > 1)
        {
            int walk = _componentWalks.Begin(components);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    var c = _componentWalks.At(walk, i);
                    if (c.Created && !c.Destroyed && Apply(c, shown) && _treeChanges != known)
                    {
                        shown = o.IsShown;
                        known = _treeChanges;
                    }
                }
            }
            finally
            {
                _componentWalks.End(walk);
            }
        }
        if (o.ChildList.Count != 0) RefreshChildren(o, shown, known);
    }

    // The children's part of the walk, the object's components done: shown is the object's state as found after
    // them and known the tree's count of changes it was found at.
    private void RefreshChildren(ScreenObject o, bool shown, int known)
    {
        var children = o.ChildList;
        int count = children.Count;
        if (count == 1)
        {
            var only = children[0];
            if (only.ShownSelf) RefreshChild(only, shown && !only.IsDestroyed);
            return;
        }
        int childWalk = _childWalks.Begin(children);
        try
        {
            for (int i = 0; i < count; i++)
            {
                // a child hidden by its own flag stays hidden whatever its parent does: nothing under it changes
                var child = _childWalks.At(childWalk, i);
                if (!child.ShownSelf) continue;
                RefreshChild(child, _treeChanges == known ? shown && !child.IsDestroyed : child.IsShown);
            }
        }
        finally
        {
            _childWalks.End(childWalk);
        }
    }

    // As Refresh(child, shown), step for step, without a call of its own for the most common child: one component
    // and no children (a card, a label, a mark). Its children are looked at after the hook, as the walk does.
    private void RefreshChild(ScreenObject child, bool shown)
    {
        var components = child.ComponentList;
        if (components.Count != 1 || child.ChildList.Count != 0)
        {
            Refresh(child, shown);
            return;
        }
        int known = _treeChanges;
        var only = components[0];
        if (only.Created && !only.Destroyed && Apply(only, shown) && child.ChildList.Count != 0)
            RefreshChildren(child, _treeChanges != known ? child.IsShown : shown, _treeChanges);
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
            RemoveActive(c);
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
