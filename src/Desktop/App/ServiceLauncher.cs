using System.Diagnostics;
using Microsoft.Extensions.Logging;
using TeenPatti.Desktop.Platform;
using TeenPatti.Desktop.Settings;
using TeenPatti.Server.Hosting;

namespace TeenPatti.Desktop.App;

/// <summary>
/// Chooses the services the client talks to: the remote ones named by the settings (or the host given with
/// --join, trusting only its certificate); the services another copy of the game on this machine already runs,
/// found through the rendezvous file; or, failing those, the account, realtime and table services (with bots)
/// started in this process, on loopback ports of their own choosing, or with --host on this machine's network
/// address over HTTPS and wss, with their data under the data directory.
/// </summary>
public static class ServiceLauncher
{
    /// <summary>How long a second copy waits for a starting first copy to publish its services.</summary>
    private static readonly TimeSpan PublishPatience = TimeSpan.FromSeconds(30);

    public static LaunchedServices Start(DesktopSettings settings, AppDirectories dirs, DesktopLog log, CancellationToken giveUp = default)
    {
        if (settings.UsesRemoteServices)
        {
            log.Info("services: remote, account service " + (settings.AccountUrl ?? settings.ToGameSettings().AccountUrl));
            var pin = settings.Fingerprint is { } f ? new CertificatePin(f) : null;
            return new LaunchedServices(settings.ToGameSettings(), null, Pin: pin);
        }
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            var claim = ServiceRendezvous.TryClaim(dirs.Data);
            if (claim is not null) return StartOwn(settings, dirs, log, claim);
            // another copy holds the lock: it runs the services or is starting them
            if (ServiceRendezvous.Read(dirs.Data) is { Closing: false } entry && entry.ProcessId != Environment.ProcessId)
            {
                log.Info($"services: those of the copy of the game with process {entry.ProcessId}, account service {entry.AccountUrl}");
                if (settings.Host && entry.Fingerprint is null)
                    log.Warn("--host: another copy of the game already runs the services on this machine, for it alone; close it and start again to host");
                var pin = entry.Fingerprint is { } f ? new CertificatePin(f) : null;
                return new LaunchedServices(entry.ApplyTo(settings.ToGameSettings()), null, dirs.Data, pin);
            }
            if (deadline.Elapsed > PublishPatience)
                throw new TimeoutException("another copy of the game holds " + Path.Combine(dirs.Data, ServiceRendezvous.LockName)
                                           + " but has not published its services");
            if (giveUp.WaitHandle.WaitOne(100)) throw new OperationCanceledException("the game closed while waiting for another copy's services", giveUp);
        }
    }

    private static LaunchedServices StartOwn(DesktopSettings settings, AppDirectories dirs, DesktopLog log, ServiceRendezvous claim)
    {
        var options = new EmbeddedServicesOptions { DataDirectory = Path.Combine(dirs.Data, "services") };
        options.Accounts.Port = 0;
        options.Realtime.Port = 0;
        string? fingerprint = null;
        if (settings.Host)
        {
            var address = HostedServices.LocalAddress() ?? throw new InvalidOperationException("--host: this machine has no network address other than loopback");
            var (certificate, print) = HostCertificate.LoadOrCreate(dirs.Data);
            fingerprint = print;
            options.Accounts.Address = options.Realtime.Address = address;
            options.Accounts.CertificatePath = options.Realtime.CertificatePath = certificate;
            options.Accounts.Port = HostedServices.AccountPort;
            options.Realtime.Port = HostedServices.RealtimePortFor(HostedServices.AccountPort);
        }
        var logging = LoggerFactory.Create(b => b.AddProvider(new DesktopLoggerProvider(log)).SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Information));
        EmbeddedServices services;
        try
        {
            services = Task.Run(() => EmbeddedServices.StartAsync(options, logging)).GetAwaiter().GetResult();
        }
        catch
        {
            logging.Dispose();
            claim.Dispose();
            throw;
        }
        var entry = new RendezvousEntry
        {
            ProcessId = Environment.ProcessId,
            AccountUrl = services.AccountUrl.ToString(),
            RealtimeAddress = services.RealtimeAddress,
            RealtimePort = services.RealtimePort,
            ApplicationKey = services.ApplicationKey,
            TableServerName = services.TableServerName,
            Fingerprint = fingerprint,
        };
        claim.Publish(entry);
        var game = entry.ApplyTo(settings.ToGameSettings());
        log.Info($"services: embedded, account service {game.AccountUrl}, realtime {game.RealtimeAddress}:{game.RealtimePort}");
        string? hostLine = null;
        if (fingerprint is not null)
            hostLine = $"Hosting for friends at {services.RealtimeAddress}:{services.AccountUrl.Port} — fingerprint {CertificatePin.Show(fingerprint)}";
        var pin = fingerprint is null ? null : new CertificatePin(fingerprint);
        return new LaunchedServices(game, new RunningServices(services, logging, log, claim, entry), Pin: pin, HostLine: hostLine);
    }
}
