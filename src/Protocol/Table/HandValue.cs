namespace TeenPatti.Protocol;

/// <summary>
/// The strength of a three-card hand: its category and one number that orders hands completely (higher wins,
/// equal is a draw). Suits never break a tie.
/// </summary>
public readonly record struct HandValue(HandCategory Category, int Score) : IComparable<HandValue>
{
    public int CompareTo(HandValue other) => Score.CompareTo(other.Score);

    public static bool operator >(HandValue a, HandValue b) => a.Score > b.Score;
    public static bool operator <(HandValue a, HandValue b) => a.Score < b.Score;
    public static bool operator >=(HandValue a, HandValue b) => a.Score >= b.Score;
    public static bool operator <=(HandValue a, HandValue b) => a.Score <= b.Score;
}
