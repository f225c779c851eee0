/// <summary>
/// The player statuses of a seat (the integer the table server sends under "PLAYER_STATUS"): their texts, text
/// colours and seat-picture tints.
/// </summary>
public static class PlayerStatus
{
    public const int None = 0;
    public const int Blind = 1;
    public const int Seen = 2;
    public const int Packed = 3;
    public const int PackedToo = 4;
    public const int Left = 5;
    public const int Waiting = 6;
    public const int TimedOut = 7;
    public const int StoodUp = 8;

    public static readonly Rgba BlindColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Rgba SeenColor = new(0f, 1f, 0f, 1f);
    public static readonly Rgba PlainColor = Rgba.White;

    /// <summary>Tint of the picture of a seat still in the game (status 2 or below).</summary>
    public static readonly Rgba PlayingTint = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Tint of the picture of a seat out of the game (status 3 or above): 60/255.</summary>
    public static readonly Rgba OutTint = new(0.23529412f, 0.23529412f, 0.23529412f, 1f);

    public static string Text(int status) => status switch
    {
        Blind => "BLIND",
        Seen => "SEEN",
        Packed or PackedToo => "PACK",
        Left => "LEFT",
        Waiting => "WAITING",
        TimedOut => "TIME OUT",
        StoodUp => "STAND UP",
        _ => "",
    };

    public static Rgba TextColor(int status) => status switch
    {
        Blind => BlindColor,
        Seen => SeenColor,
        _ => PlainColor,
    };
}
