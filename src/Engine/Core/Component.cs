using System.Collections;

namespace TeenPatti.Engine;

/// <summary>
/// Behaviour attached to a <see cref="ScreenObject"/>. Hooks, in the order they come:
/// <see cref="OnCreate"/> once when added (after the whole screen or copy it belongs to is built);
/// <see cref="OnShown"/> whenever it becomes active (enabled and its object shown); <see cref="OnStart"/> once,
/// before the first step after it first became active; <see cref="OnFixedStep"/> on every fixed step and
/// <see cref="OnFrame"/> on every frame while active; <see cref="OnHidden"/> when it stops being active;
/// <see cref="OnDestroy"/> once when destroyed. Routines stop when it stops being active; timed calls stop only
/// when it is destroyed or they are cancelled.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private ScreenObject? _owner;

    public ScreenObject Owner => _owner ?? throw new InvalidOperationException("component is not attached");
    public GameEngine Engine => Owner.Engine;

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool Active { get; set; }

    /// <summary>Where the lifecycle keeps this component in its list of active ones; -1 when not there.</summary>
    internal int ActiveSlot { get; set; } = -1;
    internal bool Destroyed { get; set; }

    /// <summary>Whether it has a fixed-step or frame hook, so the loop steps it while active (true unless known not).</summary>
    internal bool Steps { get; set; } = true;

    /// <summary>Whether a routine of it was ever kept running, so a stop of all of its routines has any to look for.</summary>
    internal bool HadRoutines { get; set; }

    /// <summary>The component's own switch; it is active only when enabled and its object is shown.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_owner is not null && !Destroyed) Engine.Lifecycle.Refresh(this);
        }
    }

    /// <summary>True while enabled, created and on a shown object.</summary>
    public bool IsActive => Active;

    internal void Bind(ScreenObject owner) => _owner = owner;

    protected virtual void OnCreate() { }
    protected virtual void OnShown() { }
    protected virtual void OnStart() { }
    protected virtual void OnFixedStep(float step) { }
    protected virtual void OnFrame(float delta) { }
    protected virtual void OnHidden() { }
    protected virtual void OnDestroy() { }

    // The engine's way in to the hooks: only the loop and the lifecycle call them.
    internal void RunCreate() => OnCreate();
    internal void RunShown() => OnShown();
    internal void RunStart() => OnStart();
    internal void RunFixedStep(float step) => OnFixedStep(step);
    internal void RunFrame(float delta) => OnFrame(delta);
    internal void RunHidden() => OnHidden();
    internal void RunDestroy() => OnDestroy();

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public TimedCall CallAfter(float seconds, Action action) => Engine.Scheduler.Schedule(this, seconds, action);

    /// <summary>Cancels every timed call of this component.</summary>
    public void CancelCalls() => Engine.Scheduler.CancelAll(this);

    /// <summary>Starts a routine: an iterator yielding <see cref="Wait"/> values, null (next frame), a Task or another routine.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) { if (routine is not null) Engine.Routines.Stop(routine); }

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>
    /// The kept-instance rule: makes this component the engine's instance of T unless another already is, in which
    /// case this component's whole object is destroyed and false is returned. With <paramref name="survive"/> the
    /// object's root is marked to survive screen loads. The instance is released when this component is destroyed.
    /// </summary>
    protected bool KeepInstance<T>(bool survive = true) where T : Component
    {
        var self = (T)(object)this;
        if (!Engine.ClaimInstance(self))
        {
            Owner.Destroy();
            return false;
        }
        if (survive)
        {
            var root = Owner;
            while (root.Parent is not null) root = root.Parent;
            root.SurvivesScreenLoads = true;
        }
        return true;
    }

    /// <summary>Shorthand for finding a child of the owner by name path.</summary>
    protected ScreenObject? Find(string path) => Owner.Find(path);

    /// <summary>Destroys this component alone, leaving its object.</summary>
    public void DestroySelf() => Engine.Lifecycle.DestroyComponent(this);

}
