namespace TeenPatti.Protocol;

/// <summary>The game variations of a table (the session's <c>GameVariation</c>).</summary>
public static class TableVariation
{
    public const int Classic = 1;

    /// <summary>The house variation: every hand also shows its real cards on the real-card strip.</summary>
    public const int Morvel = 7;
}
