using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Ludo.Client.Net.Web;

/// <summary>
/// The certificate check attached to every web request and the game server's TLS link: with a pinned key, a certificate passes only when
/// its public key, as lower-case hexadecimal text, equals the pin; without one the platform's normal
/// validation decides.
/// </summary>
public sealed class CertificatePin
{
    private readonly string? _pinnedKey;
    private readonly Action<string> _log;

    public CertificatePin(string? pinnedKey, IWebLog log)
        : this(pinnedKey, (log ?? throw new ArgumentNullException(nameof(log))).Log)
    {
    }

    public CertificatePin(string? pinnedKey, Action<string> log)
    {
        _pinnedKey = string.IsNullOrWhiteSpace(pinnedKey) ? null : pinnedKey.Trim().ToLowerInvariant();
        _log = log;
    }

    /// <summary>True when a pin is configured.</summary>
    public bool IsPinned => _pinnedKey is not null;

    public bool Validate(X509Certificate? certificate, SslPolicyErrors errors)
    {
        if (_pinnedKey is null)
        {
            return errors == SslPolicyErrors.None;
        }

        if (certificate is null)
        {
            return false;
        }

        _log("GetIssuerName=" + certificate.Issuer);
        return string.Equals(Convert.ToHexStringLower(certificate.GetPublicKey()), _pinnedKey, StringComparison.Ordinal);
    }
}
