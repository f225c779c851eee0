using Raylib_cs;

namespace TeenPatti.Desktop.Platform;

/// <summary>
/// Plays the synthesised clips through Raylib's audio device. Each audio source plays one clip at a time (a new
/// clip cuts the old one); looping sources restart their clip when it ends (see <see cref="Update"/>). When the
/// device cannot be opened, or audio is switched off, everything stays silent and only the playing state is kept.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<SoundClip, Sound> _sounds = new();
    private readonly Dictionary<AudioSource, PlayingSound> _playing = new();
    private readonly bool _ready;

    /// <param name="enabled">false when audio is switched off: silent, and nothing said.</param>
    /// <param name="notice">told once, in a line, when there is no device to play on.</param>
    /// <param name="deviceMayExist">whether a device is worth trying (the machine's own answer unless given).</param>
    public RaylibAudio(bool enabled, Action<string> notice, Func<bool>? deviceMayExist = null)
    {
        if (!enabled) return;
        if ((deviceMayExist ?? AudioDevices.MayExist)())
        {
            try
            {
                Raylib.InitAudioDevice();
                _ready = Raylib.IsAudioDeviceReady();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _ready = false;
            }
        }
        if (!_ready) { notice(AudioDevices.SilentNotice); return; }
        foreach (var clip in Enum.GetValues<SoundClip>())
        {
            var bytes = WavFile.Encode(SoundSynth.Make(clip), SoundSynth.Rate);
            var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
            _sounds[clip] = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
    }

    public bool HasDevice => _ready;

    public void Play(AudioSource source)
    {
        Stop(source);
        var clip = SoundSynth.ClipFor(source.Clip);
        Sound? alias = null;
        if (_ready && clip is { } c && _sounds.TryGetValue(c, out var sound))
        {
            var a = Raylib.LoadSoundAlias(sound);
            Raylib.SetSoundVolume(a, Math.Clamp(source.Volume, 0f, 1f));
            Raylib.PlaySound(a);
            alias = a;
        }
        if (clip is not null) _playing[source] = new PlayingSound(alias, source.Loop);
    }

    public void Stop(AudioSource source)
    {
        if (!_playing.Remove(source, out var p)) return;
        if (p.Alias is { } a)
        {
            Raylib.StopSound(a);
            Raylib.UnloadSoundAlias(a);
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!_playing.TryGetValue(source, out var p)) return false;
        if (p.Loop) return true;
        return p.Alias is { } a && Raylib.IsSoundPlaying(a);
    }

    /// <summary>Once a frame: restarts looping clips and lets finished ones go.</summary>
    public void Update()
    {
        if (!_ready) return;
        foreach (var (source, p) in _playing.ToArray())
        {
            if (p.Alias is not { } a) continue;
            // A volume moved while the sound plays is heard at once.
            Raylib.SetSoundVolume(a, Math.Clamp(source.Volume, 0f, 1f));
            if (Raylib.IsSoundPlaying(a)) continue;
            if (p.Loop) Raylib.PlaySound(a);
            else Stop(source);
        }
    }

    public void Dispose()
    {
        foreach (var s in _playing.Keys.ToArray()) Stop(s);
        if (!_ready) return;
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
