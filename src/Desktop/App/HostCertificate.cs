using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using TeenPatti.Server.Accounts;

namespace TeenPatti.Desktop.App;

/// <summary>
/// The self-signed certificate a hosting copy serves HTTPS and wss with: made on first use, kept owner-only in the
/// data directory and used again on later runs, so friends pin its fingerprint once.
/// </summary>
public static class HostCertificate
{
    public const string FileName = "host-certificate.pfx";

    /// <summary>The certificate file under <paramref name="folder"/>, made when missing; and its fingerprint.</summary>
    public static (string Path, string Fingerprint) LoadOrCreate(string folder)
    {
        OwnerOnlyFiles.CreateFolder(folder);
        var path = System.IO.Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            using var made = Make();
            var temp = path + ".new";
            File.Delete(temp);
            OwnerOnlyFiles.CreateFile(temp);
            File.WriteAllBytes(temp, made.Export(X509ContentType.Pkcs12));
            File.Move(temp, path);
        }
        OwnerOnlyFiles.Restrict(path);
        using var cert = X509CertificateLoader.LoadPkcs12FromFile(path, null);
        return (path, CertificatePin.FingerprintOf(cert));
    }

    private static X509Certificate2 Make()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Teen Patti host", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var now = DateTimeOffset.UtcNow;
        return request.CreateSelfSigned(now.AddDays(-1), now.AddYears(10));
    }
}
