using System.Numerics;

namespace TeenPatti.Engine;

/// <summary>
/// A node of the screen tree: a name, a parent, children, a shown flag, a transform (position in canvas pixels,
/// y pointing down, relative to the parent's position; scale; rotation about z in degrees; size of its rectangle)
/// and the components that give it behaviour and looks. Hiding an object hides its whole subtree.
/// </summary>
public sealed class ScreenObject
{
    private readonly List<ScreenObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _shownSelf = true;

    internal ScreenObject(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public GameEngine Engine { get; }
    public string Name { get; set; }
    public ScreenObject? Parent { get; private set; }
    public IReadOnlyList<ScreenObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    internal List<ScreenObject> ChildList => _children;
    internal List<Component> ComponentList => _components;
    public bool IsDestroyed { get; private set; }

    /// <summary>Draw order among the roots: higher layers are drawn over lower ones (pop-ups over screens).</summary>
    public int Layer { get; set; }

    /// <summary>A root object marked so stays when another screen is loaded.</summary>
    public bool SurvivesScreenLoads { get; set; }

    public Vector3 LocalPosition { get; set; }
    public Vector2 LocalScale { get; set; } = Vector2.One;
    public float Rotation { get; set; }
    public Vector2 Size { get; set; }

    /// <summary>This object's own flag; see <see cref="IsShown"/> for the effective state.</summary>
    public bool ShownSelf => _shownSelf;

    /// <summary>Shown when it and every ancestor is shown and it is not destroyed.</summary>
    public bool IsShown
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
                if (o.IsDestroyed || !o._shownSelf) return false;
            return true;
        }
    }

    public void Show() => SetShown(true);
    public void Hide() => SetShown(false);

    public void SetShown(bool shown)
    {
        if (_shownSelf == shown || IsDestroyed) return;
        _shownSelf = shown;
        Engine.Lifecycle.TreeChanged();
        // under a shown parent the subtree is now shown exactly when this object is
        if (Parent is null || Parent.IsShown)
            Engine.Lifecycle.RefreshSubtree(this, shown);
    }

    /// <summary>Scale in canvas terms: the product of every ancestor's scale.</summary>
    public Vector2 WorldScale => Parent is null ? LocalScale : Parent.WorldScale * LocalScale;

    /// <summary>Rotation in canvas terms, degrees.</summary>
    public float WorldRotation => Parent is null ? Rotation : Parent.WorldRotation + Rotation;

    /// <summary>Position on the canvas.</summary>
    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Place(Parent.World(), LocalPosition);
        set => LocalPosition = Parent is null ? value : Parent.WorldToLocal(value);
    }

    /// <summary>
    /// Sets <see cref="Position"/> and returns it as read back afterwards (the same figures as setting then reading
    /// it), walking up the parents once instead of twice.
    /// </summary>
    public Vector3 PlaceAt(Vector3 world)
    {
        if (Parent is null) return LocalPosition = world;
        var frame = Parent.World();
        LocalPosition = ToLocal(frame, world);
        return Place(frame, LocalPosition);
    }

    /// <summary>Turns a point given relative to this object into canvas coordinates.</summary>
    public Vector3 LocalToWorld(Vector3 local) => Place(World(), local);

    /// <summary>Turns a canvas point into coordinates relative to this object.</summary>
    public Vector3 WorldToLocal(Vector3 world) => ToLocal(World(), world);

    // A canvas point relative to an object whose canvas position, scale and rotation are given.
    private static Vector3 ToLocal((Vector3 Position, Vector2 Scale, float Rotation) frame, Vector3 world)
    {
        var (o, s, r) = frame;
        var p = new Vector2(world.X - o.X, world.Y - o.Y);
        if (r != 0)
        {
            var rad = -r * MathF.PI / 180f;
            var (sin, cos) = MathF.SinCos(rad);
            p = new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
        }
        return new Vector3(s.X == 0 ? 0 : p.X / s.X, s.Y == 0 ? 0 : p.Y / s.Y, world.Z - o.Z);
    }

    // Position, scale and rotation on the canvas in one walk from the root down (each step as Position,
    // WorldScale and WorldRotation take it, so the figures are the same to the bit).
    private (Vector3 Position, Vector2 Scale, float Rotation) World()
    {
        if (Parent is null) return (LocalPosition, LocalScale, Rotation);
        var parent = Parent.World();
        return (Place(parent, LocalPosition), parent.Scale * LocalScale, parent.Rotation + Rotation);
    }

    // A point given relative to an object whose canvas position, scale and rotation are given.
    private static Vector3 Place((Vector3 Position, Vector2 Scale, float Rotation) frame, Vector3 local)
    {
        var s = frame.Scale;
        var p = new Vector2(local.X * s.X, local.Y * s.Y);
        var r = frame.Rotation;
        if (r != 0)
        {
            var rad = r * MathF.PI / 180f;
            var (sin, cos) = MathF.SinCos(rad);
            p = new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
        }
        var o = frame.Position;
        return new Vector3(o.X + p.X, o.Y + p.Y, o.Z + local.Z);
    }

    /// <summary>The rectangle on the canvas (centre at <see cref="Position"/>, size times world scale), rotation ignored.</summary>
    public (float X, float Y, float W, float H) WorldRect
    {
        get
        {
            var (p, s, _) = World();
            var w = Size.X * MathF.Abs(s.X);
            var h = Size.Y * MathF.Abs(s.Y);
            return (p.X - w / 2, p.Y - h / 2, w, h);
        }
    }

    /// <summary>Makes a new child object at a local position.</summary>
    public ScreenObject AddChild(string name, float x = 0, float y = 0, float width = 0, float height = 0)
    {
        var child = Engine.CreateObject(name, this);
        child.LocalPosition = new Vector3(x, y, 0);
        child.Size = new Vector2(width, height);
        return child;
    }

    /// <summary>Moves this object under another parent (or to the roots), keeping its canvas position if asked.</summary>
    public void SetParent(ScreenObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent || IsDestroyed) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot become its own descendant");
        var world = Position;
        var wasShown = IsShown;
        Detach();
        if (parent is null) Engine.AddRoot(this);
        else
        {
            Parent = parent;
            Engine.Lifecycle.ChildListChanging(parent._children);
            parent._children.Add(this);
        }
        Engine.Lifecycle.TreeChanged();
        if (keepWorldPosition) Position = world;
        if (wasShown != IsShown) Engine.Lifecycle.RefreshSubtree(this);
    }

    /// <summary>
    /// Moves this object after its siblings, where a new child of its parent (or a new root of its layer) would go,
    /// so it is drawn over them as if just made. Nothing else about it changes.
    /// </summary>
    public void MoveToLast()
    {
        if (IsDestroyed) return;
        if (Parent is null)
        {
            Engine.RemoveRoot(this);
            Engine.AddRoot(this);
            return;
        }
        var siblings = Parent._children;
        if (siblings.Count > 0 && ReferenceEquals(siblings[^1], this)) return;
        Engine.Lifecycle.ChildListChanging(siblings);
        siblings.Remove(this);
        siblings.Add(this);
    }

    internal void Detach()
    {
        if (Parent is not null)
        {
            Engine.Lifecycle.ChildListChanging(Parent._children);
            Parent._children.Remove(this);
            Parent = null;
        }
        else Engine.RemoveRoot(this);
        Engine.Lifecycle.TreeChanged();
    }

    internal void AttachTo(ScreenObject parent)
    {
        Parent = parent;
        Engine.Lifecycle.ChildListChanging(parent._children);
        parent._children.Add(this);
        Engine.Lifecycle.TreeChanged();
    }

    /// <summary>
    /// Finds a descendant by a name path: "Base/NameBg/Name" steps from child "Base" to its child "NameBg" to its
    /// child "Name". Null when any step is missing. Hidden objects are found too.
    /// </summary>
    public ScreenObject? Find(string path)
    {
        var node = this;
        var steps = path.AsSpan();
        foreach (var range in steps.Split('/'))
        {
            var step = steps[range];
            ScreenObject? next = null;
            foreach (var c in node._children)
                if (step.SequenceEqual(c.Name) && !c.IsDestroyed) { next = c; break; }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Like <see cref="Find"/> but failing loudly, for layouts that must have the child.</summary>
    public ScreenObject Require(string path) =>
        Find(path) ?? throw new InvalidOperationException($"'{Name}' has no child '{path}'");

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>The first component of type T on this object or any descendant, in tree order.</summary>
    public T? GetInChildren<T>(bool includeHidden = true) where T : class
    {
        if (!includeHidden && !IsShown) return null;
        var own = Get<T>();
        if (own is not null) return own;
        foreach (var c in _children)
        {
            var found = c.GetInChildren<T>(includeHidden);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T in this subtree, in tree order.</summary>
    public List<T> GetAllInChildren<T>() where T : class
    {
        var list = new List<T>();
        Collect(this, list);
        return list;

        static void Collect(ScreenObject o, List<T> into)
        {
            foreach (var c in o._components) if (c is T t) into.Add(t);
            foreach (var ch in o._children) Collect(ch, into);
        }
    }

    /// <summary>Adds a component; <paramref name="configure"/> runs before its creation hook.</summary>
    public T Add<T>(Action<T>? configure = null) where T : Component, new()
    {
        var c = new T { Steps = StepHooks<T>.Present };
        c.Bind(this);
        Engine.Lifecycle.ComponentListChanging(_components);
        _components.Add(c);
        configure?.Invoke(c);
        Engine.Lifecycle.Added(c);
        return c;
    }

    internal void RemoveComponent(Component c)
    {
        Engine.Lifecycle.ComponentListChanging(_components);
        _components.Remove(c);
    }

    /// <summary>Destroys this object and its subtree: components get their hide and destroy hooks.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        Engine.Lifecycle.DestroyTree(this);
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        Engine.Lifecycle.TreeChanged();
    }

    internal void SetShownSelfRaw(bool shown)
    {
        _shownSelf = shown;
        Engine.Lifecycle.TreeChanged();
    }

    public override string ToString() => Parent is null ? Name : $"{Parent}/{Name}";
}
