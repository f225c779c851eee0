namespace TeenPatti.Engine;

/// <summary>A call waiting to run at a game time; cancel it to drop it.</summary>
public sealed class TimedCall
{
    internal TimedCall(Component? owner, double due, Action action, long order)
    {
        Owner = owner;
        Due = due;
        Action = action;
        Order = order;
    }

    internal Component? Owner { get; }
    internal double Due { get; }
    internal Action Action { get; }
    internal long Order { get; }
    public bool Cancelled { get; private set; }
    public bool Done { get; internal set; }

    public void Cancel() => Cancelled = true;
}
