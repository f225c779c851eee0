using System.Globalization;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;

namespace TeenPatti.Desktop.App;

/// <summary>
/// One TLS handshake with the host before the game starts, so a wrong fingerprint (or a host that is not there)
/// is said in one clear line instead of as failed requests later.
/// </summary>
public static class PinnedProbe
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    /// <summary>Null when the host at <paramref name="address"/>:<paramref name="port"/> shows the pinned certificate; otherwise why not.</summary>
    public static string? Refusal(string address, int port, CertificatePin pin)
    {
        var where = address + ":" + port.ToString(CultureInfo.InvariantCulture);
        try
        {
            using var cut = new CancellationTokenSource(Patience);
            using var tcp = new TcpClient();
            Task.Run(() => tcp.ConnectAsync(address, port, cut.Token).AsTask()).GetAwaiter().GetResult();
            using var tls = new SslStream(tcp.GetStream(), false);
            Task.Run(() => tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions
            {
                TargetHost = address,
                RemoteCertificateValidationCallback = pin.Check,
            }, cut.Token)).GetAwaiter().GetResult();
            return null;
        }
        catch (AuthenticationException)
        {
            return pin.LastRefused is { } seen
                ? $"join: {where} shows a certificate with fingerprint {CertificatePin.Show(seen)}, not the one given with --fingerprint; refused"
                : $"join: {where} did not complete a TLS handshake; refused";
        }
        catch (Exception e) when (e is SocketException or IOException or OperationCanceledException)
        {
            return $"join: cannot reach the host at {where} ({e.Message})";
        }
    }
}
