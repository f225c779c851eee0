namespace MorvelTeenPatti;

/// <summary>
/// Ends the handling of a table message at the step that needed a number it did not get. What the earlier steps
/// did stays; the dispatcher swallows it and the next message is handled as usual.
/// </summary>
internal sealed class MessageStop : Exception
{
    public static readonly MessageStop Instance = new();

    private MessageStop() : base("a number the message needs is absent or unreadable") { }

    public static int Int(JNode value) => value.TryGetInt(out var v) ? v : throw Instance;

    public static float Float(JNode value) => value.TryGetFloat(out var v) ? v : throw Instance;

    /// <summary>Positions 0, 1, 2 of an array of card indexes, all three needed.</summary>
    public static (int, int, int) Cards(JNode array) => (Int(array[0]), Int(array[1]), Int(array[2]));
}
