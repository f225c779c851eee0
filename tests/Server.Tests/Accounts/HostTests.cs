/*
 * Starts the real account service host and checks what a caller sees: the certificate rule, HTTPS,
 * the log and the port. Each test gives the host a temp folder of its own as data directory, and
 * port 0 so the system picks a free port. Where a host is started, the folder is declared first
 * and so disposed after it.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Tests.Accounts;

public class HostTests
{
    /// <summary>
    /// These are the IPv4 and IPv6 wildcard addresses, which listen on every interface. No
    /// certificate path is set, and the assertion wants exactly InvalidOperationException, so a
    /// failed bind with another exception type would not pass.
    /// </summary>
    [Theory]
    [InlineData("0.0.0.0")]
    [InlineData("::")]
    public async Task OffLoopbackItWillNotStartWithoutACertificate(string address)
    {
        using var folder = new TempFolder();
        var options = new AccountServiceOptions { Address = address, Port = 0, DataDirectory = folder.Path };

        await Assert.ThrowsAsync<InvalidOperationException>(() => AccountServiceHost.StartAsync(options));
    }

    [Fact]
    public async Task WithACertificateItServesHttps()
    {
        using var folder = new TempFolder();
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // The validity runs from a day ago to a day ahead, so the certificate is already valid
        // when the host loads it.
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        var pfx = folder.File("service.pfx");
        // The PFX export carries the private key along with the certificate, which the server
        // needs for the TLS handshake. The password has to match CertificatePassword below.
        await File.WriteAllBytesAsync(pfx, certificate.Export(X509ContentType.Pfx, "pfx-password"));
        var options = new AccountServiceOptions
        {
            Port = 0, DataDirectory = folder.Path, PasswordIterations = 1_000, CertificatePath = pfx, CertificatePassword = "pfx-password",
        };

        await using var host = await AccountServiceHost.StartAsync(options);
        Assert.Equal("https", host.BaseUrl.Scheme);
        // A self-signed certificate fails normal chain validation, so the client compares
        // thumbprints instead. This also proves that the host presents the certificate from the
        // configured file.
        using var handler = new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, presented, _, _) => presented?.Thumbprint == certificate.Thumbprint,
        };
        using var client = new HttpClient(handler);
        using var response = await client.PostAsync(host.EndpointUrl, new FormUrlEncodedContent(
            [new("TAG", "LOGIN"), new("email", "Anika"), new("password", "sesame-1"), new("gameVersion", "1"), new("device", "d")]));
        // The database starts empty, so this login also registers the name.
        Assert.Contains("\"status\":\"OK\"", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task RequestsAreNotLoggedOneByOneButTheServiceLogStillIs()
    {
        using var folder = new TempFolder();
        var log = new Realtime.RecordingLog();
        var options = new AccountServiceOptions { Port = 0, DataDirectory = folder.Path, PasswordIterations = 1_000 };
        // The inner block disposes the host before the log is counted, so lines written as
        // requests end or the host shuts down are included.
        await using (var host = await AccountServiceHost.StartAsync(options, TimeProvider.System, log))
        {
            using var client = new HttpClient();
            for (var i = 0; i < 3; i++)
                (await client.PostAsync(host.EndpointUrl, new FormUrlEncodedContent([new("TAG", "USER_INFO"), new("token", "t")]))).Dispose();
        }

        // Zero counts would also hold for a log that receives nothing, so the last assertion sends
        // a warning through the filter to show that it passes others on.
        Assert.Equal(0, log.Count("Request starting"));
        Assert.Equal(0, log.Count("Request finished"));
        // everything else still reaches the caller's log
        new RequestLogFilter(log).CreateLogger("TeenPatti.Server.Accounts").LogWarning("kept");
        Assert.Equal(1, log.Count("kept"));
    }

    [Fact]
    public async Task TheChosenPortIsReadableAndStopFreesIt()
    {
        using var folder = new TempFolder();
        var options = new AccountServiceOptions { Port = 0, DataDirectory = folder.Path };
        var host = await AccountServiceHost.StartAsync(options);
        // Port 0 is only the request; the host must report the port it was really given.
        Assert.NotEqual(0, host.Port);
        Assert.Equal(new Uri($"http://127.0.0.1:{host.Port}/morvelteenpatti/index.php"), host.EndpointUrl);
        await host.StopAsync();
        await host.DisposeAsync();

        // The same file and port can be taken again. Another process on the machine may take the freed port for a
        // moment (as the local end of one of its own connections), so the port is tried until a real-time bound.
        await using var again = await StartOnAsync(new AccountServiceOptions { Port = host.Port, DataDirectory = folder.Path });
        Assert.Equal(host.Port, again.Port);
    }

    /// <summary>
    /// Retries every 50 ms while the start fails with an IOException. Once 20 seconds have passed
    /// the exception filter no longer matches and the failure reaches the test; other exceptions do
    /// so at once.
    /// </summary>
    private static async Task<AccountServiceHost> StartOnAsync(AccountServiceOptions options)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (true)
        {
            try
            {
                return await AccountServiceHost.StartAsync(options);
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(50);
            }
        }
    }
}
