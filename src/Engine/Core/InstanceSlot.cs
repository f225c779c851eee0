namespace TeenPatti.Engine;

/// <summary>
/// The place of a kept-instance type in every engine's table of kept instances: each type asked for gets the next
/// number once, so finding an engine's instance of it is one array read instead of a lookup by type.
/// </summary>
internal static class InstanceSlot
{
    private static int s_count;

    /// <summary>How many types have a place so far.</summary>
    public static int Count => Volatile.Read(ref s_count);

    public static int Next() => Interlocked.Increment(ref s_count) - 1;
}
