using System.Globalization;
using System.Security.Cryptography;

using Microsoft.AspNetCore.DataProtection;

namespace Ludo.WebService.Kyc;

/// <summary>
/// Addresses of verification pictures (PAN card, passbook) that open only for a short while: the stored picture's name
/// and an end time, protected with the service's key ring, so an address copied from a log or a history opens nothing
/// once it ends, and no address can be made for a picture without the key. The app asks for its records each time it
/// shows them, so it always holds a fresh address.
/// </summary>
public sealed class KycPictureLinks(IDataProtectionProvider protection, TimeProvider clock)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(15);

    private readonly IDataProtector _protector = protection.CreateProtector("kyc-picture-address");

    /// <summary>The address part that stands for the picture until <see cref="Lifetime"/> from now.</summary>
    public string Token(string pictureName)
    {
        long ends = clock.GetUtcNow().Add(Lifetime).ToUnixTimeSeconds();
        return _protector.Protect(ends.ToString(CultureInfo.InvariantCulture) + "/" + pictureName);
    }

    /// <summary>The picture's name, or null when the token was not made here or its time has passed.</summary>
    public string? PictureName(string token)
    {
        string text;
        try
        {
            text = _protector.Unprotect(token);
        }
        catch (CryptographicException)
        {
            return null;
        }

        int slash = text.IndexOf('/', StringComparison.Ordinal);
        return slash > 0
            && long.TryParse(text.AsSpan(0, slash), NumberStyles.None, CultureInfo.InvariantCulture, out long ends)
            && clock.GetUtcNow().ToUnixTimeSeconds() < ends
                ? text[(slash + 1)..]
                : null;
    }
}
