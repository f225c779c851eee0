/*
 * Runs the server process from its arguments to its exit code. Main answers a bad command line,
 * the version and the help itself, and otherwise blocks on RunAsync, which starts the services,
 * waits for a stop signal and then stops them. The exit code is 2 for unusable arguments, 1 when
 * the services fail to start and 0 after a normal run.
 */
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using TeenPatti.Server.Hosting;

namespace TeenPatti.Server;

public static class Program
{
    public static int Main(string[] args)
    {
        var line = ServerCommandLine.Parse(args, out var error);
        if (line is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (line.ShowVersion)
        {
            Console.WriteLine("TeenPatti.Server " + EmbeddedServices.Version);
            return 0;
        }
        if (line.ShowHelp)
        {
            Console.Write(ServerCommandLine.Help());
            return 0;
        }
        return RunAsync(line).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(ServerCommandLine line)
    {
        using var logs = LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(line.LogLevel).AddFilter("Microsoft", LogLevel.Warning));
        var log = logs.CreateLogger("TeenPatti.Server");
        // Both signal handlers complete this one task. They are set up before the services start,
        // so a signal during start-up is remembered and the stop follows as soon as start-up ends.
        // The option keeps the shutdown code from running inside a handler.
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Cancelling the default action keeps the process alive long enough for StopAsync to run;
        // TrySetResult makes a repeated signal harmless.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; stop.TrySetResult(); });
        EmbeddedServices services;
        try
        {
            services = await EmbeddedServices.StartAsync(line.Options, logs);
        }
        catch (Exception e)
        {
            log.LogError("the services could not start: {Message}", e.Message);
            return 1;
        }
        if (services.Accounts is { } accounts) log.LogInformation("account service at {Url}", accounts.EndpointUrl);
        if (services.Realtime is { } realtime) log.LogInformation("realtime service on {Address}:{Port}", realtime.Address, realtime.Port);
        if (services.Tables is not null)
            log.LogInformation("table server '{Name}' on {Address}:{Port}", services.TableServerName, services.RealtimeAddress, services.RealtimePort);
        log.LogInformation("role {Role}; data in {Dir}", line.Options.Role, line.Options.Accounts.DataDirectory);
        await stop.Task;
        log.LogInformation(services.Tables is null ? "stopping" : "stopping: open games are void and refunded");
        await services.StopAsync();
        return 0;
    }
}
