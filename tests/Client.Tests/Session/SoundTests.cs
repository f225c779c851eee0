/// <summary>
/// Changes stored preferences between calls to the sound player and the music refresh, then checks
/// the game's list of started clips and the state of the sources. xUnit builds a new instance, and
/// so a new harness, for each test.
/// </summary>
public class SoundTests : IDisposable
{
    private readonly LobbyHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void EffectsPlayOnlyWithSoundOnAndTheSecondCutsTheFirst()
    {
        var s = _h.Game.Context.Sound;
        _h.Prefs.SetInt("SOUND", 0);
        s.ChipSound();
        Assert.Empty(_h.Game.Audio.Started);

        _h.Prefs.SetInt("SOUND", 1);
        s.ChipSound();
        s.WinnerSound();
        s.CardSound();
        s.ShowSound();
        Assert.Equal([s.Chip, s.Winner, s.Card, s.Show], _h.Game.Audio.Started);
        // All four effects share one source, so only the last clip is left playing on it.
        Assert.Equal((s.Show, true), (s.Source.Clip, s.Source.IsPlaying));
        Assert.Single(_h.Engine.FindAll<SoundManager>());
    }

    [Fact]
    public void AChangedSwitchOrVolumeCountsFromTheNextEffect()
    {
        var s = _h.Game.Context.Sound;
        _h.Prefs.SetInt("SOUND", 1);
        _h.Prefs.SetInt("EFFECTS_VOLUME", 30);
        s.ChipSound();
        // The preference is a percentage: 30 becomes 0.3 when the effect starts.
        Assert.Equal(0.3f, s.Source.Volume);

        _h.Prefs.SetInt("EFFECTS_VOLUME", 70);
        s.CardSound();
        Assert.Equal(0.7f, s.Source.Volume);

        // With no stored volume, effects play at full volume.
        _h.Prefs.DeleteKey("EFFECTS_VOLUME");
        s.CardSound();
        Assert.Equal(1f, s.Source.Volume);

        _h.Prefs.SetInt("SOUND", 0);
        s.WinnerSound();
        Assert.Equal([s.Chip, s.Card, s.Card], _h.Game.Audio.Started);
    }

    [Fact]
    public void RefreshMusicFollowsTheSwitchAndNeverRestarts()
    {
        var api = _h.Game.Context.Api;
        _h.Prefs.SetInt("MUSIC", 1);
        api.RefreshMusic();
        // Music is already playing, so this call must not add a second start to the list.
        api.RefreshMusic();
        Assert.Equal([SoundClips.Music], _h.Game.Audio.Started);
        Assert.True(api.Music!.IsPlaying);
        _h.Prefs.SetInt("MUSIC", 0);
        api.RefreshMusic();
        Assert.False(api.Music.IsPlaying);
    }
}
