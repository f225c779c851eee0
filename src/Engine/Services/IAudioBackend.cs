namespace TeenPatti.Engine;

/// <summary>Plays clips by name for <see cref="AudioSource"/>s. Without a device it stays silent, never failing.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
}
