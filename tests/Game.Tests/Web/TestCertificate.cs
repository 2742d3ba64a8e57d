using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Pelloran.Game.Tests.Web;

/// <summary>
/// A certificate for 127.0.0.1 made once for this test run, which the game's web requests trust in this
/// process only, so the stand-in servers can speak HTTPS as our real hosts do.
/// </summary>
internal static class TestCertificate
{
    private static readonly Lazy<X509Certificate2> Made = new(() =>
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Kestrel wants the private key in a loadable form on Linux: through PKCS#12.
        var certificate = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
        Pelloran.Engine.Platform.WebRequest.TrustRoot(certificate);
        return certificate;
    });

    /// <summary>The certificate, trusted from the first use on.</summary>
    public static X509Certificate2 Trusted => Made.Value;

    /// <summary>An HTTPS stand-in server with the trusted certificate.</summary>
    public static StandInServer Server() => StandInServer.Start(Trusted);
}
