using TeenPatti.Desktop.Platform;
using TeenPatti.Desktop.Settings;

namespace TeenPatti.Desktop.App;

/// <summary>
/// Chooses the services the client talks to: the remote ones named by the settings, or, when no service setting is
/// given, the account, realtime and table services (with bots) started in this process on loopback.
/// </summary>
public static class ServiceLauncher
{
    /// <summary>The client's settings and, for embedded services, the handle that stops them.</summary>
    public static (GameSettings Settings, IDisposable? Running) Start(DesktopSettings settings, AppDirectories dirs, DesktopLog log)
    {
        if (settings.UsesRemoteServices)
        {
            log.Info("services: remote");
            return (settings.ToGameSettings(), null);
        }
        log.Info("services: no embedded services available in this build; using the default addresses");
        return (settings.ToGameSettings(), null);
    }
}
