using Microsoft.Extensions.Logging;
using TeenPatti.Desktop.Platform;
using TeenPatti.Desktop.Settings;
using TeenPatti.Server.Hosting;

namespace TeenPatti.Desktop.App;

/// <summary>
/// Chooses the services the client talks to: the remote ones named by the settings, or, when no service setting is
/// given, the account, realtime and table services (with bots) started in this process on loopback ports of their
/// own choosing, with their data under the data directory.
/// </summary>
public static class ServiceLauncher
{
    /// <summary>The client's settings and, for embedded services, the handle that stops them.</summary>
    public static (GameSettings Settings, IDisposable? Running) Start(DesktopSettings settings, AppDirectories dirs, DesktopLog log)
    {
        if (settings.UsesRemoteServices)
        {
            log.Info("services: remote, account service " + (settings.AccountUrl ?? "(default)"));
            return (settings.ToGameSettings(), null);
        }
        var options = new EmbeddedServicesOptions { DataDirectory = Path.Combine(dirs.Data, "services") };
        options.Accounts.Port = 0;
        options.Realtime.Port = 0;
        var logging = LoggerFactory.Create(b => b.AddProvider(new DesktopLoggerProvider(log)).SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Information));
        EmbeddedServices services;
        try
        {
            services = Task.Run(() => EmbeddedServices.StartAsync(options, logging)).GetAwaiter().GetResult();
        }
        catch
        {
            logging.Dispose();
            throw;
        }
        var game = settings.ToGameSettings() with
        {
            AccountUrl = services.AccountUrl.ToString(),
            RealtimeAddress = services.RealtimeAddress,
            RealtimePort = services.RealtimePort,
            RealtimeAppKey = services.ApplicationKey,
            TableServerName = services.TableServerName,
        };
        log.Info($"services: embedded, account service {game.AccountUrl}, realtime {game.RealtimeAddress}:{game.RealtimePort}");
        return (game, new RunningServices(services, logging, log));
    }
}
