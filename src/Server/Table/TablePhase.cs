namespace TeenPatti.Server.Table;

/// <summary>Where a table is between and within games.</summary>
public enum TablePhase
{
    /// <summary>No game and none about to start.</summary>
    Idle,

    /// <summary>Enough players: the first boot comes after the start delay.</summary>
    Starting,

    /// <summary>A game is on and a turn is offered.</summary>
    Betting,

    /// <summary>A game is on and a side-show answer is awaited.</summary>
    SideShow,

    /// <summary>A game ended; the next one is considered after the pause.</summary>
    Finished,
}
