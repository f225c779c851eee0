using System.Text.Json.Nodes;
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Tests.Accounts;

/// <summary>The account service on a loopback port over a real SQLite file in a temp folder, with a manual clock.</summary>
public sealed class TestAccountService : IAsyncDisposable
{
    private readonly TempFolder _folder;

    private TestAccountService(TempFolder folder, AccountServiceOptions options, ManualClock clock, AccountServiceHost host)
    {
        _folder = folder;
        Options = options;
        Clock = clock;
        Host = host;
        Client = new HttpClient { BaseAddress = host.BaseUrl, Timeout = TimeSpan.FromSeconds(30) };
    }

    public AccountServiceOptions Options { get; }

    public ManualClock Clock { get; }

    public AccountServiceHost Host { get; }

    public HttpClient Client { get; }

    public string DatabasePath => Options.ResolveDatabasePath();

    public string Folder => _folder.Path;

    public static async Task<TestAccountService> StartAsync(Action<AccountServiceOptions>? configure = null)
    {
        var folder = new TempFolder();
        var options = new AccountServiceOptions
        {
            Port = 0,
            DataDirectory = folder.Path,
            PasswordIterations = 1_000,
        };
        configure?.Invoke(options);
        var clock = new ManualClock();
        var host = await AccountServiceHost.StartAsync(options, clock);
        return new TestAccountService(folder, options, clock, host);
    }

    /// <summary>Posts a form with the given fields, in order, and returns the raw HTTP answer.</summary>
    public Task<HttpResponseMessage> PostRawAsync(params (string Name, string Value)[] fields) => PostRawAsync(Client, fields);

    private Task<HttpResponseMessage> PostRawAsync(HttpClient client, (string Name, string Value)[] fields) =>
        client.PostAsync(Options.Path.TrimStart('/'),
            new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))));

    /// <summary>Posts a form and parses the JSON answer, which must be an HTTP 200.</summary>
    public Task<JsonObject> PostAsync(params (string Name, string Value)[] fields) => PostAsync(Client, fields);

    /// <summary>Posts a form through <paramref name="client"/> and parses the JSON answer, which must be an HTTP 200.</summary>
    public async Task<JsonObject> PostAsync(HttpClient client, params (string Name, string Value)[] fields)
    {
        using var response = await PostRawAsync(client, fields);
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
    }

    public Task<JsonObject> LoginAsync(string name, string password) => LoginAsync(Client, name, password);

    public Task<JsonObject> LoginAsync(HttpClient client, string name, string password) =>
        PostAsync(client, ("TAG", "LOGIN"), ("email", name), ("password", password), ("gameVersion", "1.0"), ("device", "test-device"));

    /// <summary>A client whose connections come from another loopback address (127.0.0.x), as a second machine would.</summary>
    public HttpClient ClientFrom(string localAddress)
    {
        var local = System.Net.IPAddress.Parse(localAddress);
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new System.Net.Sockets.Socket(local.AddressFamily, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                try
                {
                    socket.Bind(new System.Net.IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancel);
                    return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { BaseAddress = Host.BaseUrl, Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>Logs in (registering when new) and returns the token; fails the test on a refusal.</summary>
    public async Task<string> TokenAsync(string name, string password = "secret-1")
    {
        var answer = await LoginAsync(name, password);
        Assert.Equal("OK", (string?)answer["status"]);
        return (string)answer["data"]![0]!["token"]!;
    }

    public Task<JsonObject> UserInfoAsync(string token) =>
        PostAsync(("TAG", "USER_INFO"), ("gameVersion", "1.0"), ("device", "test-device"), ("token", token));

    /// <summary>The user record of a valid token.</summary>
    public async Task<JsonObject> UserAsync(string token)
    {
        var answer = await UserInfoAsync(token);
        Assert.Equal("OK", (string?)answer["status"]);
        return answer["data"]![0]!.AsObject();
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Host.DisposeAsync();
        _folder.Dispose();
    }
}
