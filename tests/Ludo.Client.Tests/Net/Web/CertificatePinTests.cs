/*
 * Checks how a server certificate is accepted, with and without a pinned public key. Certificates
 * are made in memory, so no network or certificate store is involved.
 */
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

using Ludo.Client.Net.Web;

namespace Ludo.Client.Tests.Net.Web;

public sealed class CertificatePinTests
{
    private static X509Certificate2 SelfSigned()
    {
        // A fresh key per call gives two certificates the same subject but different public keys,
        // which is what the pin has to tell apart.
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=ludo-test", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var now = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        return request.CreateSelfSigned(now, now.AddYears(5));
    }

    [Fact]
    public void A_pinned_key_decides_alone_whatever_the_platform_thinks()
    {
        using var certificate = SelfSigned();
        using var other = SelfSigned();
        var log = new ListLog();
        // The pin is the public key bytes in lowercase hex, not a hash of the certificate.
        var pin = new CertificatePin(Convert.ToHexStringLower(certificate.GetPublicKey()), log);

        Assert.True(pin.Validate(certificate, SslPolicyErrors.RemoteCertificateChainErrors));
        Assert.False(pin.Validate(other, SslPolicyErrors.None));
        Assert.False(pin.Validate(null, SslPolicyErrors.None));
        // A self-signed certificate is its own issuer, so the subject name shows up here.
        Assert.Contains("GetIssuerName=CN=ludo-test", log.Lines);
    }

    /// <summary>
    /// With a null pin, only a result free of platform errors is accepted.
    /// </summary>
    [Theory]
    [InlineData(SslPolicyErrors.None, true)]
    [InlineData(SslPolicyErrors.RemoteCertificateChainErrors, false)]
    [InlineData(SslPolicyErrors.RemoteCertificateNameMismatch, false)]
    public void Without_a_pin_the_platform_validation_applies(SslPolicyErrors errors, bool accepted)
    {
        using var certificate = SelfSigned();
        Assert.Equal(accepted, new CertificatePin(null, new ListLog()).Validate(certificate, errors));
    }
}
