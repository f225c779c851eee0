using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace TeenPatti.Server.Accounts;

/// <summary>
/// The account service running in this process: Kestrel on the configured address and port serving the one POST
/// path, over the SQLite store (or a store the caller hands in). Start with <see cref="StartAsync(AccountServiceOptions, CancellationToken)"/>,
/// stop with <see cref="StopAsync"/> or by disposing.
/// </summary>
public sealed class AccountServiceHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IDisposable? _ownedStore;
    private int _stopped;

    private AccountServiceHost(WebApplication app, IAccountServiceStore store, IDisposable? ownedStore, Uri baseUrl, string path)
    {
        _app = app;
        Store = store;
        _ownedStore = ownedStore;
        BaseUrl = baseUrl;
        EndpointUrl = new Uri(baseUrl, path);
    }

    /// <summary>Scheme, address and the port actually bound, e.g. http://127.0.0.1:12347/.</summary>
    public Uri BaseUrl { get; }

    /// <summary>The URL the client posts its forms to (<see cref="BaseUrl"/> plus the configured path).</summary>
    public Uri EndpointUrl { get; }

    /// <summary>The port actually bound (useful when the options asked for port 0).</summary>
    public int Port => BaseUrl.Port;

    /// <summary>The store behind the service; the realtime service and the table server in this process share it.</summary>
    public IAccountServiceStore Store { get; }

    /// <summary>Opens the SQLite store that <paramref name="options"/> names and starts serving, on the system clock.</summary>
    public static Task<AccountServiceHost> StartAsync(AccountServiceOptions options, CancellationToken cancel = default) =>
        StartAsync(options, TimeProvider.System, null, cancel);

    /// <summary>Opens the store that <paramref name="options"/> names (SQLite, or PostgreSQL) and starts serving; the host owns the store.</summary>
    public static async Task<AccountServiceHost> StartAsync(
        AccountServiceOptions options, TimeProvider time, ILoggerFactory? logging = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        var store = await AccountStores.OpenAsync(options, time, cancel).ConfigureAwait(false);
        try
        {
            return await StartAsync(options, store, store as IDisposable, time, logging, cancel).ConfigureAwait(false);
        }
        catch
        {
            (store as IDisposable)?.Dispose();
            throw;
        }
    }

    /// <summary>Starts serving over a store the caller keeps (and disposes) itself.</summary>
    public static Task<AccountServiceHost> StartAsync(
        AccountServiceOptions options, IAccountServiceStore store, TimeProvider time, ILoggerFactory? logging = null,
        CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(store);
        options.Validate();
        return StartAsync(options, store, null, time, logging, cancel);
    }

    /// <summary>Stops serving and closes the store if the host opened it. Safe to call more than once.</summary>
    public async Task StopAsync(CancellationToken cancel = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        try
        {
            await _app.StopAsync(cancel).ConfigureAwait(false);
        }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            _ownedStore?.Dispose();
        }
    }

    /// <inheritdoc />
    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    private static async Task<AccountServiceHost> StartAsync(
        AccountServiceOptions options, IAccountServiceStore store, IDisposable? owned, TimeProvider time,
        ILoggerFactory? logging, CancellationToken cancel)
    {
        var address = ParseAddress(options.Address);
        var certificate = LoadCertificate(options, address);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ApplicationName = typeof(AccountServiceHost).Assembly.GetName().Name });
        builder.Logging.ClearProviders();
        if (logging is not null)
            builder.Services.AddSingleton<ILoggerFactory>(new RequestLogFilter(logging));
        else
            builder.Logging.AddConsole().SetMinimumLevel(LogLevel.Warning).AddFilter(RequestLogFilter.HostingRequests, LogLevel.None);
        builder.Services.AddRoutingCore();
        builder.WebHost.UseKestrelCore();
        if (certificate is not null)
            builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = Math.Max(64 * 1024, options.MaxFormBytes * 2L);
            kestrel.Listen(address, options.Port, listen =>
            {
                if (certificate is not null)
                    listen.UseHttps(certificate);
            });
        });

        var app = builder.Build();
        var context = new AccountServiceContext(options, store, time,
            app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("TeenPatti.Server.Accounts"));
        // a plain request delegate: the endpoint reads and writes the request itself, nothing to bind or wrap
        app.MapPost(options.Path, (RequestDelegate)(http => AccountEndpoint.HandleAsync(http, context)));
        try
        {
            await app.StartAsync(cancel).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var baseUrl = new Uri(bound.EndsWith('/') ? bound : bound + "/");
        return new AccountServiceHost(app, store, owned, baseUrl, options.Path);
    }

    private static IPAddress ParseAddress(string text)
    {
        if (string.Equals(text, "localhost", StringComparison.OrdinalIgnoreCase))
            return IPAddress.Loopback;
        if (IPAddress.TryParse(text, out var address))
            return address;
        throw new InvalidOperationException($"The account service address '{text}' is not an IP address.");
    }

    /// <summary>
    /// Passwords and tokens travel on this service, so off loopback it serves HTTPS only and will not start without a
    /// certificate. On loopback a configured certificate is used too.
    /// </summary>
    private static X509Certificate2? LoadCertificate(AccountServiceOptions options, IPAddress address)
    {
        if (string.IsNullOrWhiteSpace(options.CertificatePath))
        {
            if (!IPAddress.IsLoopback(address))
                throw new InvalidOperationException(
                    "The account service serves HTTPS only off loopback: set AccountService:CertificatePath.");
            return null;
        }
        return X509CertificateLoader.LoadPkcs12FromFile(options.CertificatePath, options.CertificatePassword);
    }
}
