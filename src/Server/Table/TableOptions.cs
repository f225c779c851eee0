namespace TeenPatti.Server.Table;

/// <summary>Settings of the table rules that are not room properties.</summary>
public sealed class TableOptions
{
    /// <summary>A turn not answered in this time is a time-out (counted as a pack).</summary>
    public TimeSpan TurnTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>A side show not answered in this time is declined.</summary>
    public TimeSpan SideShowAnswerTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Pause between enough players being seated and the first boot.</summary>
    public TimeSpan StartDelay { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>Pause after a game ends before the next one starts (the client shows results meanwhile).</summary>
    public TimeSpan NextGameDelay { get; set; } = TimeSpan.FromSeconds(6);

    /// <summary>
    /// The first turn of a game waits this long after "CARDS_INFO": the client's deal animation puts the cards on
    /// the seats 0.7 s after it starts (three flights of 0.5 s, 0.1 s apart, then 0.4 s), so the turn cue comes
    /// just after the cards are down.
    /// </summary>
    public TimeSpan DealDisplay { get; set; } = TimeSpan.FromSeconds(0.8);

    /// <summary>
    /// After "SIDE_SHOW_CARD_SHOW" the next turn waits this long: the side-show result panel stays up 3 s, and the
    /// next "ROOM_BETTING" would take it down.
    /// </summary>
    public TimeSpan SideShowResultDisplay { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>Where A-2-3 ranks among sequences.</summary>
    public SequenceOrder SequenceOrder { get; set; } = SequenceOrder.AceTwoThreeSecond;

    /// <summary>Consecutive time-outs after which a player is stood up when the game ends.</summary>
    public int TimeoutsBeforeStandUp { get; set; } = 2;

    /// <summary>
    /// A seated player's repeated "GAME_REQUEST" is answered with one "ROOM_INFO" to that player alone; further
    /// repeats within this window are ignored.
    /// </summary>
    public TimeSpan RepeatRequestWindow { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Commit to a secret seed with "START_NEW_GAME", take the players' seeds during the start delay, derive the
    /// deck from them and reveal seed and deck after the game, so that every player can check the shuffle.
    /// </summary>
    public bool VerifiableShuffle { get; set; } = true;

    /// <summary>Longest display name written into table messages (a seat list must fit one chat text).</summary>
    public int NameLimit { get; set; } = 16;
}
