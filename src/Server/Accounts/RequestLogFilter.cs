using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace TeenPatti.Server.Accounts;

/// <summary>
/// The service's logger factory without ASP.NET's per-request hosting log: its entries (request started, finished)
/// are one per request and say nothing the service's own log does not, and while any level of it is on it opens a
/// log scope for every request. Every other category goes to <paramref name="inner"/>, which the caller keeps.
/// </summary>
internal sealed class RequestLogFilter(ILoggerFactory inner) : ILoggerFactory
{
    public const string HostingRequests = "Microsoft.AspNetCore.Hosting.Diagnostics";

    public ILogger CreateLogger(string categoryName) =>
        string.Equals(categoryName, HostingRequests, StringComparison.Ordinal) ? NullLogger.Instance : inner.CreateLogger(categoryName);

    public void AddProvider(ILoggerProvider provider) => inner.AddProvider(provider);

    // the inner factory belongs to whoever made it
    public void Dispose()
    {
    }
}
