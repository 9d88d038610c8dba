using System.Security.Cryptography;

using Microsoft.AspNetCore.DataProtection;

using OtpNet;

namespace Ludo.WebService.Ops;

/// <summary>
/// The operators' second factor: time-based one-time codes (30-second steps, six digits) from a secret
/// the operator's authenticator app holds. The secret is stored protected by the service's data
/// protection keys, never in the clear, and codes are checked on the service's clock.
/// </summary>
public sealed class SecondFactor(IDataProtectionProvider protection, TimeProvider clock)
{
    private readonly IDataProtector protector = protection.CreateProtector("Ludo.Ops.SecondFactor");

    /// <summary>A new secret: its Base32 text for the authenticator app, and the protected form to store.</summary>
    public (string Base32, string Protected) NewSecret()
    {
        var secret = RandomNumberGenerator.GetBytes(20);
        return (Base32Encoding.ToString(secret), protector.Protect(Convert.ToBase64String(secret)));
    }

    /// <summary>The address an authenticator app reads from a QR code or a link.</summary>
    public static string EnrolmentAddress(string name, string base32) =>
        $"otpauth://totp/Ludo%20back%20office:{Uri.EscapeDataString(name)}?secret={base32}&issuer=Ludo%20back%20office";

    /// <summary>The time step <paramref name="code"/> belongs to (the current one or one either side), or null when it is not a valid code now.</summary>
    public long? Verify(string protectedSecret, string code)
    {
        if (code.Length != 6 || !code.All(char.IsAsciiDigit))
        {
            return null;
        }

        var totp = new Totp(Convert.FromBase64String(protector.Unprotect(protectedSecret)));
        return totp.VerifyTotp(clock.GetUtcNow().UtcDateTime, code, out var step, new VerificationWindow(previous: 1, future: 1)) ? step : null;
    }

    /// <summary>The code of the current step, for tests and the enrolment check.</summary>
    public static string CodeAt(string base32, DateTimeOffset at) => new Totp(Base32Encoding.ToBytes(base32)).ComputeTotp(at.UtcDateTime);
}
