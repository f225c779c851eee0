/// <summary>
/// Opens the setting pop-up on a headless lobby, works its switches, sliders and buttons as a user
/// would, and checks the stored preferences against what is shown or heard. xUnit builds a new
/// instance for each test case, so a case starts with its own harness, and Dispose tears it down.
/// Preferences that matter to a case are written before the pop-up opens, and clicks by object name
/// then drive the changes.
/// </summary>
public class SettingPanelTests : IDisposable
{
    private readonly LobbyHarness _h = new();
    /// <summary>
    /// Single throws when the engine holds no panel or more than one, so reading this also checks
    /// that exactly one exists at that moment.
    /// </summary>
    private SettingPanel Panel => _h.Engine.FindAll<SettingPanel>().Single();

    /// <summary>
    /// The logout test needs another screen to start from, or the arrival at "login" would prove
    /// nothing.
    /// </summary>
    public SettingPanelTests() => _h.Engine.Screens.Register("blank", e => Ui.Canvas(e, "Blank"));

    public void Dispose() => _h.Dispose();

    private string[] Sprites() => [Panel.Sound.Sprite!, Panel.Music.Sprite!, Panel.Vibration.Sprite!];

    [Fact]
    public void ShowsTheSwitchesAndTheVersion()
    {
        PrefKeys.WriteDefaults(_h.Prefs);
        _h.PopUps.ShowSetting();
        Assert.Equal(["Switch/On", "Switch/On", "Switch/On"], Sprites());
        Assert.Equal("Game Version : 1.0", Panel.GameVersion.Text);
        Assert.True(_h.Game.Context.Api.Music!.IsPlaying);
    }

    [Theory]
    [InlineData("Sound", "SOUND")]
    [InlineData("Music", "MUSIC")]
    [InlineData("Vibration", "VIBRATION")]
    public void ASwitchHoldingTwoShowsOffAndFlipsToOne(string button, string key)
    {
        // The Vibration case needs Android, as the switch is hidden on the desktop platforms and
        // could not be clicked there.
        _h.Game.Device.Platform = PlatformKind.Android;
        // With 2 stored the switch reads as off, and a click writes 1 instead of counting on: 2
        // becomes 1, then 0.
        _h.Prefs.SetInt(key, 2);
        _h.PopUps.ShowSetting();
        var image = _h.Game.Object(button).Get<ImageView>()!;
        Assert.Equal("Switch/Off", image.Sprite);
        Assert.True(_h.Game.Click(button));
        Assert.Equal((1, "Switch/On"), (_h.Prefs.GetInt(key), image.Sprite));
        Assert.True(_h.Game.Click(button));
        Assert.Equal((0, "Switch/Off"), (_h.Prefs.GetInt(key), image.Sprite));
    }

    [Fact]
    public void TurningMusicOnWhilePlayingDoesNotRestartIt()
    {
        PrefKeys.WriteDefaults(_h.Prefs);
        _h.PopUps.ShowSetting();
        Assert.True(_h.Game.Click("Music"));
        Assert.False(_h.Game.Context.Api.Music!.IsPlaying);
        Assert.True(_h.Game.Click("Music"));
        Assert.True(_h.Game.Click("Sound"));
        // One start comes from the music that was already playing, the other from switching it
        // back on. The click on Sound must not add a third.
        Assert.Equal([SoundClips.Music, SoundClips.Music], _h.Game.Audio.Started);
    }

    [Fact]
    public void LogoutLeavesTheTokenPresentButEmptyAndLoadsLogin()
    {
        _h.Prefs.SetString("TOKEN", "abc");
        // 0 differs from the default, which shows as on, so a logout that rewrote or cleared the
        // other preferences would be noticed.
        _h.Prefs.SetInt("SOUND", 0);
        _h.Engine.LoadScreen("blank");
        _h.PopUps.ShowSetting();
        Assert.True(_h.Game.Click("LogoutButton"));
        Assert.False(Panel.Owner.IsShown);
        // The panel has to be hidden before this pump, while the new screen is looked at after it.
        _h.Game.Pump();
        Assert.Equal("login", _h.Engine.CurrentScreen);
        Assert.Equal((true, "", 0), (_h.Prefs.HasKey("TOKEN"), _h.Prefs.GetString("TOKEN"), _h.Prefs.GetInt("SOUND")));
    }

    [Fact]
    public void CloseHidesThePanel()
    {
        _h.PopUps.ShowSetting();
        Assert.True(_h.Game.Click("SettingClose"));
        Assert.False(_h.PopUps.SettingPanel.IsShown);
    }

    [Theory]
    [InlineData(PlatformKind.Android, true)]
    [InlineData(PlatformKind.Linux, false)]
    [InlineData(PlatformKind.Windows, false)]
    public void TheVibrationSwitchIsShownOnlyWhereTheDeviceCanVibrate(PlatformKind platform, bool shown)
    {
        _h.Game.Device.Platform = platform;
        _h.PopUps.ShowSetting();
        Assert.Equal(shown, _h.Game.Object("Vibration").IsShown);
        Assert.Equal(shown, _h.Game.Object("VibrationLabel").IsShown);
        // Sound is the control: it proves that the vibration row is hidden by itself and not with
        // the whole panel.
        Assert.True(_h.Game.Object("Sound").IsShown);
    }

    [Fact]
    public void DraggingTheVolumeSlidersKeepsTheVolumesAndAppliesThem()
    {
        PrefKeys.WriteDefaults(_h.Prefs);
        _h.PopUps.ShowSetting();
        var music = _h.Game.Object("MusicVolume");
        Assert.Equal(PrefKeys.DefaultMusicVolume / 100f, music.Get<Slider>()!.Value, 3);
        var (x, y, w, h) = music.WorldRect;
        // The press lands at 90% and the drag ends at 20%, so a stored 20 must come from the
        // movement. Preferences hold percent, while the slider and the audio source use 0 to 1.
        _h.Engine.Input.PointerDown(new System.Numerics.Vector2(x + w * 0.9f, y + h / 2));
        _h.Engine.Input.PointerMove(new System.Numerics.Vector2(x + w * 0.2f, y + h / 2));
        _h.Engine.Input.PointerUp(new System.Numerics.Vector2(x + w * 0.2f, y + h / 2));
        Assert.Equal(20, _h.Prefs.GetInt(PrefKeys.MusicVolume));
        Assert.Equal(0.2f, _h.Game.Context.Api.Music!.Volume, 3);

        var effects = _h.Game.Object("EffectsVolume");
        (x, y, w, h) = effects.WorldRect;
        // A click on the very left edge is the lower bound and must give exactly 0.
        _h.Engine.Input.Click(new System.Numerics.Vector2(x, y + h / 2));
        Assert.Equal(0, _h.Prefs.GetInt(PrefKeys.EffectsVolume));
        _h.Game.Context.Sound.ChipSound();
        Assert.Equal(0f, _h.Game.Context.Sound.Source.Volume);
    }
}
