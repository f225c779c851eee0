/// <summary>
/// The settings panel: three switches ("SOUND", "MUSIC", "VIBRATION"), a volume slider each for the effects and
/// the music ("EFFECTS_VOLUME", "MUSIC_VOLUME", 0 to 100), the version line and logout. A switch shows on only
/// when its value is 1; flipping turns 1 into 0 and anything else into 1. The vibration switch is shown only on a
/// device that can vibrate.
/// </summary>
public sealed class SettingPanel : GameComponent
{
    public ImageView Sound { get; set; } = null!;
    public ImageView Music { get; set; } = null!;
    public ImageView Vibration { get; set; } = null!;
    public string OnSprite { get; set; } = LobbySprites.SwitchOn;
    public string OffSprite { get; set; } = LobbySprites.SwitchOff;
    public TextLabel GameVersion { get; set; } = null!;

    public Slider? EffectsVolume { get; set; }
    public Slider? MusicVolume { get; set; }

    /// <summary>The objects of the vibration row, hidden where the device cannot vibrate.</summary>
    public ScreenObject[] VibrationRow { get; set; } = [];

    private Preferences Prefs => Engine.Services.Preferences;

    protected override void OnShown()
    {
        GameVersion.Text = "Game Version : " + Engine.Services.Settings.GameVersion;
        var canVibrate = Engine.Services.Device.Platform == PlatformKind.Android;
        foreach (var o in VibrationRow) o.SetShown(canVibrate);
        UpdateUI();
    }

    protected override void OnCreate()
    {
        EffectsVolume?.OnChanged(v => SetVolume(PrefKeys.EffectsVolume, v));
        MusicVolume?.OnChanged(v => SetVolume(PrefKeys.MusicVolume, v));
    }

    private void SetVolume(string key, float level)
    {
        Prefs.SetInt(key, (int)MathF.Round(level * 100));
        UpdateUI();
    }

    public void SoundAction() => Flip(PrefKeys.Sound);

    public void MusicAction() => Flip(PrefKeys.Music);

    public void VibrationAction() => Flip(PrefKeys.Vibration);

    private void Flip(string key)
    {
        Prefs.SetInt(key, Prefs.GetInt(key) == 1 ? 0 : 1);
        UpdateUI();
    }

    private void UpdateUI()
    {
        Sound.Sprite = Prefs.GetInt(PrefKeys.Sound) == 1 ? OnSprite : OffSprite;
        Music.Sprite = Prefs.GetInt(PrefKeys.Music) == 1 ? OnSprite : OffSprite;
        Vibration.Sprite = Prefs.GetInt(PrefKeys.Vibration) == 1 ? OnSprite : OffSprite;
        if (EffectsVolume is not null) EffectsVolume.Value = PrefKeys.Volume(Prefs, PrefKeys.EffectsVolume);
        if (MusicVolume is not null) MusicVolume.Value = PrefKeys.Volume(Prefs, PrefKeys.MusicVolume);
        Context.Api?.RefreshMusic();
    }

    public void ClosePanel() => Owner.Hide();

    /// <summary>
    /// Signs out: asks the account service to revoke the token (without waiting for its answer), empties "TOKEN"
    /// (the key stays), loads "login" and closes the panel.
    /// </summary>
    public void LogoutAction()
    {
        if (Prefs.GetString(PrefKeys.Token).Length > 0)
            Context.Api?.Send(new AccountForm("LOGOUT"));
        Prefs.SetString(PrefKeys.Token, "");
        Engine.LoadScreenInBackground(ScreenNames.Login);
        Owner.Hide();
    }
}
