namespace TeenPatti.Protocol;

/// <summary>The player statuses of a seat: the integer the table announces under "PLAYER_STATUS".</summary>
public enum PlayerStatus
{
    None = 0,
    Blind = 1,
    Seen = 2,
    Packed = 3,

    /// <summary>A second packed status; shown like <see cref="Packed"/>.</summary>
    PackedToo = 4,
    Left = 5,
    Waiting = 6,
    TimedOut = 7,
    StoodUp = 8,
}
