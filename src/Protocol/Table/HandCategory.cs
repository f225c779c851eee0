namespace TeenPatti.Protocol;

/// <summary>The categories of a three-card hand, weakest first.</summary>
public enum HandCategory
{
    HighCard = 0,
    Pair = 1,
    Colour = 2,
    Sequence = 3,
    PureSequence = 4,
    Trail = 5,
}
