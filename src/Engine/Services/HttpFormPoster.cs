/*
 * Sends forms without blocking the caller: Post starts Run, which turns an answer or an expected
 * failure into a text and a success flag, and a continuation queues the callback on the engine.
 * One client serves all requests, while each request carries its own timeout.
 */
using System.Net.Http;

namespace TeenPatti.Engine;

/// <summary>
/// The form poster over <see cref="HttpClient"/>. A transport error, a non-success status or the timeout ends the
/// request with success false and a short error text; the completion is posted to the engine's main loop.
/// </summary>
public sealed class HttpFormPoster : IHttpPoster, IDisposable
{
    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 bytes; a longer body makes the request fail with an
    /// HttpRequestException, which Run reports as an error text.
    /// </summary>
    private const int MaxAnswerBytes = 1 << 20;
    private readonly HttpClient _client;
    private readonly Func<GameEngine> _engine;

    public HttpFormPoster(Func<GameEngine> engine, HttpMessageHandler? handler = null)
    {
        _engine = engine;
        _client = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
        {
            // The client's own limit is off so that it cannot cut short the timeout passed to each
            // request.
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
    }

    public void Post(string url, IReadOnlyList<KeyValuePair<string, string>> form, TimeSpan timeout, Action<string, bool> done)
    {
        // Fetched before the request starts, so the completion goes to this engine even if the
        // delegate later returns another.
        var engine = _engine();
        _ = Run(url, form, timeout).ContinueWith(t =>
        {
            // Exceptions that Run does not catch, such as the one for a timeout the token source
            // rejects, end here, so the callback is still queued.
            var (text, ok) = t.IsCompletedSuccessfully ? t.Result : ("request failed", false);
            engine.Post(() => done(text, ok));
        }, TaskScheduler.Default);
    }

    private async Task<(string, bool)> Run(string url, IReadOnlyList<KeyValuePair<string, string>> form, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var content = new FormUrlEncodedContent(form);
            using var answer = await _client.PostAsync(url, content, cts.Token).ConfigureAwait(false);
            var text = await answer.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            return answer.IsSuccessStatusCode ? (text, true) : ($"HTTP {(int)answer.StatusCode}", false);
        }
        catch (OperationCanceledException) { return ("request timed out", false); }
        catch (HttpRequestException e) { return ($"request failed: {e.HttpRequestError}", false); }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException or IOException) { return ("request failed", false); }
    }

    public void Dispose() => _client.Dispose();
}
