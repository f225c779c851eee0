using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TeenPatti.Cluster.Tests.Fixtures;

/// <summary>Just enough of the Redis protocol to check a server (or a proxy in front of one) by hand.</summary>
internal sealed class RespClient : IDisposable
{
    private readonly TcpClient _client = new();
    private StreamReader? _reader;

    public static async Task<RespClient> ConnectAsync(int port)
    {
        var client = new RespClient();
        await client._client.ConnectAsync(IPAddress.Loopback, port);
        client._reader = new StreamReader(client._client.GetStream(), Encoding.UTF8);
        return client;
    }

    /// <summary>Sends one command and returns the first line of the answer ("+PONG", "$5", ":1", ...).</summary>
    public async Task<string> SendAsync(params string[] parts)
    {
        var command = new StringBuilder().Append('*').Append(parts.Length).Append("\r\n");
        foreach (var part in parts)
            command.Append('$').Append(Encoding.UTF8.GetByteCount(part)).Append("\r\n").Append(part).Append("\r\n");
        await _client.GetStream().WriteAsync(Encoding.UTF8.GetBytes(command.ToString()));
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        return await _reader!.ReadLineAsync(timeout.Token) ?? throw new IOException("the server closed the connection");
    }

    /// <summary>The next line of the answer.</summary>
    public async Task<string> ReadLineAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        return await _reader!.ReadLineAsync(timeout.Token) ?? throw new IOException("the server closed the connection");
    }

    /// <summary>The value of a key, or null when it is not set.</summary>
    public async Task<string?> GetAsync(string key)
    {
        var head = await SendAsync("GET", key);
        if (head == "$-1")
            return null;
        return await ReadLineAsync();
    }

    public void Dispose()
    {
        _reader?.Dispose();
        _client.Dispose();
    }
}
