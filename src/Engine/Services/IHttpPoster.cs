namespace TeenPatti.Engine;

/// <summary>
/// Posts a URL-encoded form and hands back the answer text (success) or an error text (failure). The completion
/// always runs on the engine's main loop, never on a network thread.
/// </summary>
public interface IHttpPoster
{
    void Post(string url, IReadOnlyList<KeyValuePair<string, string>> form, TimeSpan timeout, Action<string, bool> done);
}
