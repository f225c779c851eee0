namespace TeenPatti.Engine;

/// <summary>A sound source on a screen object: one clip (a name resolved by the backend) at a time.</summary>
public sealed class AudioSource : Component
{
    public string? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;

    public bool IsPlaying => Engine.Services.Audio.IsPlaying(this);

    public void Play()
    {
        if (Clip is not null) Engine.Services.Audio.Play(this);
    }

    public void Stop() => Engine.Services.Audio.Stop(this);

    protected override void OnDestroy() => Engine.Services.Audio.Stop(this);
}
