using Microsoft.Extensions.Logging;
using TeenPatti.Desktop.Platform;
using TeenPatti.Server.Hosting;

namespace TeenPatti.Desktop.App;

/// <summary>
/// The embedded services while the app runs; disposing stops them (open games are refunded), with a time bound.
/// Other copies using them are told first: the rendezvous entry is marked closing before the services stop, and
/// removed, with the lock let go, after.
/// </summary>
public sealed class RunningServices(EmbeddedServices services, ILoggerFactory logging, DesktopLog log,
    ServiceRendezvous? rendezvous = null, RendezvousEntry? entry = null) : IDisposable
{
    private static readonly TimeSpan StopPatience = TimeSpan.FromSeconds(15);

    public EmbeddedServices Services => services;

    public void Dispose()
    {
        if (rendezvous is not null && entry is not null)
        {
            try { rendezvous.Publish(entry with { Closing = true }); }
            catch (IOException e) { log.Warn("could not mark the services as closing: " + e.Message); }
        }
        try
        {
            if (!Task.Run(services.StopAsync).Wait(StopPatience)) log.Warn("the embedded services did not stop in time");
        }
        catch (AggregateException e)
        {
            log.Warn("stopping the embedded services failed: " + e.InnerException?.GetType().Name);
        }
        rendezvous?.Dispose();
        logging.Dispose();
    }
}
