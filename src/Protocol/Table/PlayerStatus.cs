namespace TeenPatti.Protocol;

/// <summary>The player statuses the table announces under "PLAYER_STATUS".</summary>
public static class PlayerStatus
{
    public const int Blind = 1;
    public const int Seen = 2;
    public const int Packed = 3;
    public const int Left = 5;
    public const int Waiting = 6;
    public const int TimedOut = 7;
    public const int StoodUp = 8;
}
