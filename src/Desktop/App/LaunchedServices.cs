namespace TeenPatti.Desktop.App;

/// <summary>
/// The services the client talks to: its settings; the handle that stops services this copy runs (null when they
/// are remote or another copy's); the rendezvous folder when another copy on this machine runs them; the pin when
/// only one certificate is trusted; and the line telling friends where to join when this copy hosts.
/// </summary>
public sealed record LaunchedServices(GameSettings Settings, IDisposable? Running, string? SharedFolder = null,
    CertificatePin? Pin = null, string? HostLine = null);
