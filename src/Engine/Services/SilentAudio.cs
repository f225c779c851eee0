namespace TeenPatti.Engine;

/// <summary>
/// Audio without a device: remembers what plays (a clip plays until stopped or another clip starts on the same
/// source) and keeps a list of every clip started, for tests.
/// </summary>
public sealed class SilentAudio : IAudioBackend
{
    private readonly HashSet<AudioSource> _playing = new();
    private readonly List<string> _started = new();

    public IReadOnlyList<string> Started => _started;

    public void Play(AudioSource source)
    {
        _playing.Add(source);
        _started.Add(source.Clip ?? "");
    }

    public void Stop(AudioSource source) => _playing.Remove(source);

    public bool IsPlaying(AudioSource source) => _playing.Contains(source);
}
