namespace TeenPatti.Desktop.Bench;

/// <summary>An HTTP poster for runs without services: every request fails at once.</summary>
public sealed class OfflinePoster : IHttpPoster
{
    public void Post(string url, IReadOnlyList<KeyValuePair<string, string>> form, TimeSpan timeout, Action<string, bool> done) =>
        done("no network in the benchmark", false);
}
