namespace TeenPatti.Engine;

/// <summary>
/// What the engine reaches outside itself: files, network, device, audio, sharing and the log. An application adds
/// its own settings in a derived type.
/// </summary>
public class PlatformServices
{
    public required Preferences Preferences { get; init; }
    public required IHttpPoster Http { get; init; }
    public required IDeviceFacts Device { get; init; }
    public required IShareFacility Share { get; init; }
    public required IAudioBackend Audio { get; init; }
    public required ILogSink Log { get; init; }
    public required AppDirectories Directories { get; init; }
}
