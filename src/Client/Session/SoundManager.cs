/// <summary>
/// The sound-effect player: one shared source plays the four effects, so a new effect cuts off the one still
/// sounding. Effects play only while the preference "SOUND" is 1, at the volume of "EFFECTS_VOLUME". Kept once and survives screen loads.
/// </summary>
public sealed class SoundManager : GameComponent
{
    /// <summary>The one source shared by all effects.</summary>
    public AudioSource Source { get; set; } = null!;

    public string Chip { get; set; } = SoundClips.Chip;
    public string Winner { get; set; } = SoundClips.Winner;
    public string Card { get; set; } = SoundClips.Card;
    public string Show { get; set; } = SoundClips.Show;
    public string Turn { get; set; } = SoundClips.Turn;
    public string Warning { get; set; } = SoundClips.Warning;

    protected override void OnCreate()
    {
        if (!KeepInstance<SoundManager>()) return;
        Source ??= Owner.Get<AudioSource>() ?? Owner.Add<AudioSource>();
    }

    public void ChipSound() => PlayEffect(Chip);

    public void WinnerSound() => PlayEffect(Winner);

    public void CardSound() => PlayEffect(Card);

    public void ShowSound() => PlayEffect(Show);

    public void TurnSound() => PlayEffect(Turn);

    public void WarningSound() => PlayEffect(Warning);

    private Preferences? _prefs;
    private int _prefsVersion;
    private bool _effectsOn;
    private float _effectsVolume;

    private void PlayEffect(string clip)
    {
        ReadPreferences();
        if (!_effectsOn) return;
        Source.Stop();
        Source.Clip = clip;
        Source.Loop = false;
        Source.Volume = _effectsVolume;
        Source.Play();
    }

    /// <summary>Reads the switch and volume again only when the preferences have been written since the last read.</summary>
    private void ReadPreferences()
    {
        var prefs = Engine.Services.Preferences;
        if (ReferenceEquals(prefs, _prefs) && prefs.Version == _prefsVersion) return;
        _prefs = prefs;
        _prefsVersion = prefs.Version;
        _effectsOn = prefs.GetInt(PrefKeys.Sound) == 1;
        _effectsVolume = PrefKeys.Volume(prefs, PrefKeys.EffectsVolume);
    }
}
