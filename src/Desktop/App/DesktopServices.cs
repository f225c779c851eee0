/*
 * Gathers the caller's settings, log, audio, sharing and HTTP objects into one GameServices,
 * creating only the preferences and device facts itself.
 */
using TeenPatti.Desktop.Platform;

namespace TeenPatti.Desktop.App;

/// <summary>The real platform services of the desktop app, built around one engine.</summary>
public static class DesktopServices
{
    /// <summary>
    /// Pass servicesStarting as true when the local services are still coming up; the caller must
    /// then call ServicesStarted, as DesktopApp.Run does.
    /// </summary>
    public static GameServices Build(GameSettings settings, AppDirectories dirs, DesktopLog log, IAudioBackend audio,
        IShareFacility share, IHttpPoster http, string appVersion, bool servicesStarting = false) => new()
    {
        Settings = settings,
        ServicesStarting = servicesStarting,
        Preferences = Preferences.InDirectories(dirs, log, PrefKeys.Credentials),
        Http = http,
        Device = new DeviceFacts(dirs, appVersion),
        Share = share,
        Audio = audio,
        Log = log,
        Directories = dirs,
    };
}
