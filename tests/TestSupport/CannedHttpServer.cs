/*
 * Accepts connections in a background loop from construction on and serves each in its own task.
 * Serve reads one request, stores its body for Bodies, asks Answer for the reply and closes the
 * connection after writing it. One cancellation source ends the loop, pending reads and held
 * requests when the server is disposed.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

/// <summary>
/// A real HTTP/1.1 listener on a loopback port that records each request body and answers from a handler
/// (the body in, the answer text out; null holds the request without answering, to test timeouts).
/// </summary>
public sealed class CannedHttpServer : IAsyncDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private readonly List<string> _bodies = new();

    public CannedHttpServer(Func<string, string?> answer)
    {
        Answer = answer;
        // Port 0 lets the system pick a free port, which is known only after Start; hence the
        // order of these lines.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Looked up anew for each request, so a test can swap the handler while the server runs.
    /// </summary>
    public Func<string, string?> Answer { get; set; }
    public int Port { get; }
    public string Url(string path = "/morvelteenpatti/index.php") => $"http://127.0.0.1:{Port}{path}";

    public IReadOnlyList<string> Bodies
    {
        // Returns a copy, so a caller can go through it while new requests are being recorded.
        get { lock (_bodies) return _bodies.ToList(); }
    }

    /// <summary>Fields of a recorded body, decoded, in order.</summary>
    public static List<KeyValuePair<string, string>> Fields(string body) =>
        body.Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2))
            .Select(kv => new KeyValuePair<string, string>(WebUtility.UrlDecode(kv[0]), WebUtility.UrlDecode(kv.Length > 1 ? kv[1] : "")))
            .ToList();

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a request held without an answer does not stop others from being
            // accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var buffer = new List<byte>();
            var chunk = new byte[4096];
            int headerEnd;
            // The header may arrive in several reads, so bytes collect until the blank line is
            // found; a peer that closes early is dropped unrecorded.
            while ((headerEnd = IndexOf(buffer, "\r\n\r\n"u8.ToArray())) < 0)
            {
                var n = await stream.ReadAsync(chunk, _stop.Token);
                if (n == 0) return;
                buffer.AddRange(chunk.AsSpan(0, n).ToArray());
            }
            var head = Encoding.ASCII.GetString(buffer.GetRange(0, headerEnd).ToArray());
            var length = 0;
            foreach (var line in head.Split("\r\n"))
                if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                    length = int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            // The 4 is the length of the blank-line marker. With the header ending at 100 and a
            // length of 20, reading goes on until 124 bytes are there. Without a Content-Length
            // the body counts as empty.
            while (buffer.Count < headerEnd + 4 + length)
            {
                var n = await stream.ReadAsync(chunk, _stop.Token);
                if (n == 0) return;
                buffer.AddRange(chunk.AsSpan(0, n).ToArray());
            }
            var body = Encoding.UTF8.GetString(buffer.GetRange(headerEnd + 4, length).ToArray());
            // Recorded before the handler runs, so a request that is held or whose handler throws
            // still shows up in Bodies.
            lock (_bodies) _bodies.Add(body);
            var text = Answer(body);
            if (text is null)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            var payload = Encoding.UTF8.GetBytes(text);
            // The length counts encoded bytes, not characters: "é" takes two in UTF-8, and too
            // small a number would cut the answer short.
            var header = $"HTTP/1.1 200 OK\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
            await stream.WriteAsync(payload, _stop.Token);
        }
        catch (Exception) { }
    }

    /// <summary>
    /// Returns the first position of the pattern, or -1, also when the data is still shorter than
    /// the pattern.
    /// </summary>
    private static int IndexOf(List<byte> data, byte[] pattern)
    {
        for (var i = 0; i + pattern.Length <= data.Count; i++)
        {
            var match = true;
            for (var j = 0; j < pattern.Length && match; j++) match = data[i + j] == pattern[j];
            if (match) return i;
        }
        return -1;
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling first ends the pending accept, so the await below can finish.
        _stop.Cancel();
        _listener.Stop();
        try { await _loop; } catch (Exception) { }
    }
}
