/*
 * Starts the embedded services with a freshly made host certificate and checks that HTTP,
 * WebSocket and probe clients connect when pinned to its fingerprint and are refused otherwise.
 * InitializeAsync runs before each test and fills the fields that the tests read; DisposeAsync
 * stops the services again. A refused pin must also report the fingerprint that the host really
 * showed.
 */
using System.Net.Http;
using System.Net.WebSockets;
using System.Security.Authentication;
using TeenPatti.Desktop.App;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using TeenPatti.Server.Hosting;

/// <summary>The host's self-signed certificate over real TLS on loopback: trusted by its own fingerprint, nothing else.</summary>
public sealed class HostJoinTrustTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new();
    private EmbeddedServices _services = null!;
    private string _fingerprint = "";

    public async Task InitializeAsync()
    {
        // The certificate comes first because both services need its path in their options before
        // they start.
        var (certificate, fingerprint) = HostCertificate.LoadOrCreate(_folder.Path);
        _fingerprint = fingerprint;
        var options = EmbeddedServicesOptions.ForTests(_folder.File("services"));
        options.Accounts.CertificatePath = options.Realtime.CertificatePath = certificate;
        _services = await EmbeddedServices.StartAsync(options);
    }

    public async Task DisposeAsync()
    {
        // The services keep their files under the folder, so they stop before it is disposed.
        await _services.StopAsync();
        _folder.Dispose();
    }

    /// <summary>
    /// Changes only the first character, to B if it is A and to A otherwise, so the result has the
    /// right length but never equals the input.
    /// </summary>
    private static string Other(string fingerprint) => (fingerprint[0] == 'A' ? "B" : "A") + fingerprint[1..];

    [Fact]
    public void TheCertificateIsKeptOwnerOnlyAndMadeOnce()
    {
        // InitializeAsync already made the certificate in this folder, so an equal fingerprint
        // shows that the second call loaded it instead of making a new one.
        var (path, again) = HostCertificate.LoadOrCreate(_folder.Path);
        Assert.Equal(_fingerprint, again);
        Assert.Equal(64, again.Length);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public async Task TheAccountServiceIsReachedWithThePinnedFingerprintOnly()
    {
        Assert.Equal("https", _services.AccountUrl.Scheme);
        using (var pinned = new HttpClient(new CertificatePin(_fingerprint).HttpHandler()))
        {
            using var answer = await pinned.PostAsync(_services.AccountUrl, new FormUrlEncodedContent([]));
            Assert.NotNull(answer); // any HTTP answer: the handshake went through
        }
        var wrong = new CertificatePin(Other(_fingerprint));
        using var refused = new HttpClient(wrong.HttpHandler());
        // HttpClient wraps a failed TLS handshake, so the certificate refusal is found in the
        // inner exception.
        var e = await Assert.ThrowsAsync<HttpRequestException>(() => refused.PostAsync(_services.AccountUrl, new FormUrlEncodedContent([])));
        Assert.IsType<AuthenticationException>(e.InnerException);
        Assert.Equal(_fingerprint, wrong.LastRefused);
    }

    /// <summary>
    /// The realtime service speaks TLS only off loopback, which a test may not use; this wss endpoint on loopback
    /// serves the same host certificate, so the realtime client's socket meets the pin over real TLS.
    /// </summary>
    private static async Task<WebApplication> StartWssAsync(string certificatePath)
    {
        var builder = WebApplication.CreateSlimBuilder();
        var certificate = X509CertificateLoader.LoadPkcs12FromFile(certificatePath, null);
        // Port 0 lets the system pick a free port; the caller reads the real one from Urls once
        // the app has started.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.UseHttps(certificate)));
        var app = builder.Build();
        app.UseWebSockets();
        app.Map("/realtime", async (HttpContext http) =>
        {
            using var ws = await http.WebSockets.AcceptWebSocketAsync();
            // The server closes at once, but the client does not read the close frame, so its
            // state is still Open when the test checks it.
            await ws.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        });
        await app.StartAsync();
        return app;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task TheRealtimeSocketOpensWithThePinnedFingerprintOnly(bool right)
    {
        await using var wss = await StartWssAsync(HostCertificate.LoadOrCreate(_folder.Path).Path);
        // The right case passes the fingerprint in its display form, so this also checks that the
        // pin accepts that form and not just the raw one.
        var pin = new CertificatePin(right ? CertificatePin.Show(_fingerprint) : Other(_fingerprint));
        using var socket = new ClientWebSocket();
        socket.Options.RemoteCertificateValidationCallback = pin.Check;
        var uri = new Uri(wss.Urls.First().Replace("https://", "wss://", StringComparison.Ordinal) + "/realtime");
        // Bounds the connect, so a handshake that hangs fails the test instead of blocking the
        // run.
        using var cut = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        if (right)
        {
            await socket.ConnectAsync(uri, cut.Token);
            Assert.Equal(WebSocketState.Open, socket.State);
        }
        else
        {
            await Assert.ThrowsAsync<WebSocketException>(() => socket.ConnectAsync(uri, cut.Token));
            Assert.Equal(_fingerprint, pin.LastRefused);
        }
    }

    [Fact]
    public void TheJoinProbeSaysPlainlyWhenTheFingerprintIsWrong()
    {
        var port = _services.AccountUrl.Port;
        // Null means that the host was not refused; otherwise the result is the text to show,
        // which names the fingerprint the host presented.
        Assert.Null(PinnedProbe.Refusal("127.0.0.1", port, new CertificatePin(_fingerprint)));
        var refusal = PinnedProbe.Refusal("127.0.0.1", port, new CertificatePin(Other(_fingerprint)));
        Assert.NotNull(refusal);
        Assert.Contains("not the one given with --fingerprint", refusal);
        Assert.Contains(CertificatePin.Show(_fingerprint), refusal);
    }
}
