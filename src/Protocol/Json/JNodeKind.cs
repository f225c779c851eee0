namespace TeenPatti.Protocol;

/// <summary>What a <see cref="JNode"/> holds.</summary>
public enum JNodeKind
{
    /// <summary>Nothing: a key that is not stored, a position past the end, or anything looked up inside a text.</summary>
    Absent,
    /// <summary>A scalar kept as its text (quoted or not on the wire: 150 and "150" are the same text).</summary>
    Text,
    /// <summary>An object: keys in the order they were first added.</summary>
    Object,
    /// <summary>An array.</summary>
    Array,
}
