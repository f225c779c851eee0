using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace TeenPatti.Desktop.App;

/// <summary>
/// Trusts exactly one certificate, named by the SHA-256 fingerprint of its DER bytes, whatever its issuer or
/// names: the host's self-signed one, whose fingerprint the friend copied from the host's screen. Any other
/// certificate is refused, and the refusal remembered so it can be told plainly.
/// </summary>
public sealed class CertificatePin(string fingerprint)
{
    public string Fingerprint { get; } = fingerprint.Replace(":", "", StringComparison.Ordinal).ToUpperInvariant();

    /// <summary>The fingerprint of the last certificate refused, or null.</summary>
    public string? LastRefused { get; private set; }

    public static string FingerprintOf(X509Certificate certificate) =>
        Convert.ToHexString(SHA256.HashData(certificate.GetRawCertData()));

    /// <summary>"AB:CD:…" for showing.</summary>
    public static string Show(string fingerprint) =>
        string.Join(':', Enumerable.Range(0, fingerprint.Length / 2).Select(i => fingerprint.Substring(i * 2, 2)));

    public bool Check(object? sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (certificate is null) return false;
        var seen = FingerprintOf(certificate);
        if (CryptographicOperations.FixedTimeEquals(Convert.FromHexString(seen), Convert.FromHexString(Fingerprint))) return true;
        LastRefused = seen;
        return false;
    }

    /// <summary>An HTTP handler that trusts only the pinned certificate.</summary>
    public SocketsHttpHandler HttpHandler() => new()
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        SslOptions = new SslClientAuthenticationOptions { RemoteCertificateValidationCallback = Check },
    };
}
