using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using TeenPatti.Server.Realtime;

namespace TeenPatti.Server.Hosting;

/// <summary>
/// Lets the clients that run beside the realtime service (the table server, the bots) trust exactly the
/// certificate that service was given, which may be self-signed; null when it serves without one.
/// </summary>
public static class OwnCertificate
{
    public static RemoteCertificateValidationCallback? Check(RealtimeServiceOptions options)
    {
        if (string.IsNullOrEmpty(options.CertificatePath)) return null;
        byte[] own;
        using (var cert = X509CertificateLoader.LoadPkcs12FromFile(options.CertificatePath, options.CertificatePassword))
            own = cert.GetRawCertData();
        return (_, certificate, _, _) => certificate is not null && certificate.GetRawCertData().AsSpan().SequenceEqual(own);
    }
}
