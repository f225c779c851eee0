/// <summary>
/// The sprite names the lobby screens, the top bar and the pop-ups use, so the drawing backend knows what it
/// must draw. Avatars are "Avatar/1" to "Avatar/<see cref="AvatarCount"/>".
/// </summary>
public static class LobbySprites
{
    public const string AvatarPrefix = "Avatar/";
    public const int AvatarCount = 8;
    public const string SwitchOn = "Switch/On";
    public const string SwitchOff = "Switch/Off";
    public const string TabSelected = "Tab/Selected";
    public const string TabUnselected = "Tab/Unselected";
    public const string Coin = "Coin";
    public const string Crown = "Crown";

    /// <summary>The picture of avatar number <paramref name="number"/>.</summary>
    public static string Avatar(int number) => AvatarPrefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
