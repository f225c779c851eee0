namespace TeenPatti.Protocol;

/// <summary>Where A-2-3 stands among sequences. A-K-Q is always the highest.</summary>
public enum SequenceOrder
{
    /// <summary>A-K-Q, then A-2-3, then K-Q-J down to 4-3-2.</summary>
    AceTwoThreeSecond = 0,

    /// <summary>A-K-Q, then K-Q-J down to 4-3-2, and A-2-3 the lowest.</summary>
    AceTwoThreeLowest = 1,
}
