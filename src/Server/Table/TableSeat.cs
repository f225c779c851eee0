namespace TeenPatti.Server.Table;

/// <summary>One occupied seat and its player's state in the current game.</summary>
public sealed class TableSeat(long accountId, string name, int position)
{
    public long AccountId { get; } = accountId;
    public string Id { get; } = accountId.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public string Name { get; } = name;
    public int Position { get; } = position;

    public PlayerStatus Status { get; set; } = PlayerStatus.Waiting;
    public long Coins { get; set; }
    public bool Paused { get; set; }
    public int TimeoutsInRow { get; set; }
    public bool StandAfterGame { get; set; }

    /// <summary>The player asked to sit out: stood up once the current game is over.</summary>
    public bool SitOutAfterGame { get; set; }

    /// <summary>The avatar number the player chose, from the account.</summary>
    public int Image { get; set; }

    /// <summary>A repeated seat request was answered lately; more repeats are ignored until the window ends.</summary>
    public bool RepeatsQuiet { get; set; }

    // the current game
    public bool InGame { get; set; }
    public int[]? Hand { get; set; }
    public int[]? Shown { get; set; }
    public HandValue Value { get; set; }
    public int BlindBets { get; set; }
    public long TotalBet { get; set; }
    public bool InShowdown { get; set; }

    /// <summary>The player has looked at the hand in this game (stays true after a pack).</summary>
    public bool SawCards { get; set; }

    /// <summary>Members other than the owner who may see this hand now (a side-show partner).</summary>
    public HashSet<string> Viewers { get; } = new(StringComparer.Ordinal);

    public bool IsActive => InGame && Status is PlayerStatus.Blind or PlayerStatus.Seen;


    public void ClearGame()
    {
        InGame = false;
        Hand = null;
        Shown = null;
        Value = default;
        BlindBets = 0;
        TotalBet = 0;
        InShowdown = false;
        SawCards = false;
        Viewers.Clear();
    }
}
