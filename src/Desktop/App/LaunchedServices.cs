namespace TeenPatti.Desktop.App;

/// <summary>
/// The services the client talks to: its settings; the handle that stops services this copy runs (null when they
/// are remote or another copy's); the rendezvous folder when another copy on this machine runs them; the pin when
/// only one certificate is trusted; the line telling friends where to join when this copy hosts; and, when a joined
/// host did not show the pinned certificate, why the game will not use it.
/// </summary>
public sealed record LaunchedServices(GameSettings Settings, IDisposable? Running, string? SharedFolder = null,
    CertificatePin? Pin = null, string? HostLine = null, string? Refusal = null);
