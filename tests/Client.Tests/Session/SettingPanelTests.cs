public class SettingPanelTests : IDisposable
{
    private readonly LobbyHarness _h = new();
    private SettingPanel Panel => _h.Engine.FindAll<SettingPanel>().Single();

    public SettingPanelTests() => _h.Engine.Screens.Register("blank", e => Ui.Canvas(e, "Blank"));

    public void Dispose() => _h.Dispose();

    private string[] Sprites() => [Panel.Sound.Sprite!, Panel.Music.Sprite!, Panel.Vibration.Sprite!];

    [Fact]
    public void ShowsTheSwitchesAndTheVersion()
    {
        PrefKeys.WriteDefaults(_h.Prefs);
        _h.PopUps.ShowSetting();
        Assert.Equal(["Switch/On", "Switch/On", "Switch/On"], Sprites());
        Assert.Equal("Game Version : 1.0", Panel.gameVersion.Text);
        Assert.True(APIManager.Instance.Music!.IsPlaying);
    }

    [Theory]
    [InlineData("Sound", "SOUND")]
    [InlineData("Music", "MUSIC")]
    [InlineData("Vibration", "VIBRATION")]
    public void ASwitchHoldingTwoShowsOffAndFlipsToOne(string button, string key)
    {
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
        Assert.False(APIManager.Instance.Music!.IsPlaying);
        Assert.True(_h.Game.Click("Music"));
        Assert.True(_h.Game.Click("Sound"));
        Assert.Equal([SoundClips.Music, SoundClips.Music], _h.Game.Audio.Started);
    }

    [Fact]
    public void LogoutLeavesTheTokenPresentButEmptyAndLoadsLogin()
    {
        _h.Prefs.SetString("TOKEN", "abc");
        _h.Prefs.SetInt("SOUND", 0);
        _h.Engine.LoadScreen("blank");
        _h.PopUps.ShowSetting();
        Assert.True(_h.Game.Click("LogoutButton"));
        Assert.False(Panel.Owner.IsShown);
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
}
