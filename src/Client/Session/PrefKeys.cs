/// <summary>The keys of the values kept on the device between runs.</summary>
public static class PrefKeys
{
    /// <summary>Sound effects switch: 1 on, 0 off. Default 1.</summary>
    public const string Sound = "SOUND";

    /// <summary>Background music switch: 1 on, 0 off. Default 1.</summary>
    public const string Music = "MUSIC";

    /// <summary>Vibration on the player's turn: 1 on, 0 off. Default 1.</summary>
    public const string Vibration = "VIBRATION";

    /// <summary>0 until the player's first accepted avatar change, then 1. Default 0.</summary>
    public const string AvatarChanged = "ISAVTARCHANGED";

    /// <summary>The account-service token (text); "" after logout. Kept in the owner-only credentials file.</summary>
    public const string Token = "TOKEN";

    /// <summary>The keys kept in the owner-only credentials file.</summary>
    public static readonly IReadOnlyList<string> Credentials = [Token];

    /// <summary>The realtime session id of the last successful connection.</summary>
    public const string SessionId = "SESSION_ID";

    /// <summary>The boot amount (text) of the last private room joined by code.</summary>
    public const string InHand = "InHand";

    /// <summary>The local player's table position.</summary>
    public const string MyPosition = "MY_POSITION";

    /// <summary>Background music volume, 0 to 100; absent means <see cref="DefaultMusicVolume"/>.</summary>
    public const string MusicVolume = "MUSIC_VOLUME";

    /// <summary>Sound effects volume, 0 to 100; absent means <see cref="DefaultEffectsVolume"/>.</summary>
    public const string EffectsVolume = "EFFECTS_VOLUME";

    public const int DefaultMusicVolume = 50;
    public const int DefaultEffectsVolume = 100;

    /// <summary>A volume preference as a level from 0 to 1 (an absent key gives its default).</summary>
    public static float Volume(Preferences prefs, string key) =>
        Math.Clamp(prefs.HasKey(key) ? prefs.GetInt(key) : key == MusicVolume ? DefaultMusicVolume : DefaultEffectsVolume, 0, 100) / 100f;

    /// <summary>
    /// Writes the start-up defaults, each only when its key is absent, in this order:
    /// "SOUND" 1, "VIBRATION" 1, "MUSIC" 1, "ISAVTARCHANGED" 0.
    /// </summary>
    public static void WriteDefaults(Preferences prefs)
    {
        if (!prefs.HasKey(Sound)) prefs.SetInt(Sound, 1);
        if (!prefs.HasKey(Vibration)) prefs.SetInt(Vibration, 1);
        if (!prefs.HasKey(Music)) prefs.SetInt(Music, 1);
        if (!prefs.HasKey(AvatarChanged)) prefs.SetInt(AvatarChanged, 0);
    }
}
