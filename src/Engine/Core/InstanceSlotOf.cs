namespace TeenPatti.Engine;

/// <summary>The place of kept-instance type <typeparamref name="T"/> (see <see cref="InstanceSlot"/>).</summary>
internal static class InstanceSlotOf<T> where T : class
{
    public static readonly int Index = InstanceSlot.Next();
}
