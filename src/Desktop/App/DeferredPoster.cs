namespace TeenPatti.Desktop.App;

/// <summary>
/// The account poster of a game whose services are still starting: posts go to the poster made once the services,
/// and the certificate to trust, are known. The game's requests wait for the services, so none should come before;
/// one that does fails with a plain text rather than going to an address that is not yet known.
/// </summary>
public sealed class DeferredPoster : IHttpPoster, IDisposable
{
    private HttpFormPoster? _poster;

    public void Use(HttpFormPoster poster)
    {
        _poster?.Dispose();
        _poster = poster;
    }

    public void Post(string url, IReadOnlyList<KeyValuePair<string, string>> form, TimeSpan timeout, Action<string, bool> done)
    {
        if (_poster is null) done("the services are still starting", false);
        else _poster.Post(url, form, timeout, done);
    }

    public void Dispose()
    {
        _poster?.Dispose();
        _poster = null;
    }
}
