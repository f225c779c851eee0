/// <summary>What the engine reaches outside itself: settings, files, network, device, audio, sharing and the log.</summary>
public sealed class PlatformServices
{
    public required GameSettings Settings { get; init; }
    public required Preferences Preferences { get; init; }
    public required IHttpPoster Http { get; init; }
    public required IDeviceFacts Device { get; init; }
    public required IShareFacility Share { get; init; }
    public required IAudioBackend Audio { get; init; }
    public required ILogSink Log { get; init; }
    public required AppDirectories Directories { get; init; }
}
