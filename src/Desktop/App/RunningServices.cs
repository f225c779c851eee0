using Microsoft.Extensions.Logging;
using TeenPatti.Desktop.Platform;
using TeenPatti.Server.Hosting;

namespace TeenPatti.Desktop.App;

/// <summary>The embedded services while the app runs; disposing stops them (open games are refunded), with a time bound.</summary>
public sealed class RunningServices(EmbeddedServices services, ILoggerFactory logging, DesktopLog log) : IDisposable
{
    private static readonly TimeSpan StopPatience = TimeSpan.FromSeconds(15);

    public EmbeddedServices Services => services;

    public void Dispose()
    {
        try
        {
            if (!Task.Run(services.StopAsync).Wait(StopPatience)) log.Warn("the embedded services did not stop in time");
        }
        catch (AggregateException e)
        {
            log.Warn("stopping the embedded services failed: " + e.InnerException?.GetType().Name);
        }
        logging.Dispose();
    }
}
