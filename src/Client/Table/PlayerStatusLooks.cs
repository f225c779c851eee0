/// <summary>How a seat shows its <see cref="PlayerStatus"/>: the status text, its colour and the seat-picture tint.</summary>
public static class PlayerStatusLooks
{
    public static readonly Rgba BlindColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Rgba SeenColor = new(0f, 1f, 0f, 1f);
    public static readonly Rgba PlainColor = Rgba.White;

    /// <summary>Tint of the picture of a seat still in the game (status 2 or below).</summary>
    public static readonly Rgba PlayingTint = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Tint of the picture of a seat out of the game (status 3 or above): 60/255.</summary>
    public static readonly Rgba OutTint = new(0.23529412f, 0.23529412f, 0.23529412f, 1f);

    public static string Text(PlayerStatus status) => status switch
    {
        PlayerStatus.Blind => "BLIND",
        PlayerStatus.Seen => "SEEN",
        PlayerStatus.Packed or PlayerStatus.PackedToo => "PACK",
        PlayerStatus.Left => "LEFT",
        PlayerStatus.Waiting => "WAITING",
        PlayerStatus.TimedOut => "TIME OUT",
        PlayerStatus.StoodUp => "STAND UP",
        _ => "",
    };

    public static Rgba TextColor(PlayerStatus status) => status switch
    {
        PlayerStatus.Blind => BlindColor,
        PlayerStatus.Seen => SeenColor,
        _ => PlainColor,
    };
}
