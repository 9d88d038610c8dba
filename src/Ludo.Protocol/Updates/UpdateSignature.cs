using System.Security.Cryptography;
using System.Text;

namespace Ludo.Protocol.Updates;

/// <summary>
/// The signature of a desktop build: ECDSA on the P-256 curve with SHA-256 over "ludo-desktop-update", the version and
/// the package's SHA-256 (lower-case hexadecimal), one a line, so a signature vouches for that package as that version
/// and for nothing else. The release key's private half stays with the release tooling; the program holds the public
/// half and installs only what it verifies.
/// </summary>
public static class UpdateSignature
{
    private const string Purpose = "ludo-desktop-update";

    /// <summary>The text a signature covers.</summary>
    public static byte[] Message(string version, string sha256Hex)
    {
        ArgumentNullException.ThrowIfNull(version);
        ArgumentNullException.ThrowIfNull(sha256Hex);
        return Encoding.UTF8.GetBytes(Purpose + "\n" + version + "\n" + sha256Hex.ToLowerInvariant());
    }

    /// <summary>Signs a build with the release key; gives the signature in Base64 (the IEEE P1363 form).</summary>
    public static string Sign(ECDsa releaseKey, string version, string sha256Hex)
    {
        ArgumentNullException.ThrowIfNull(releaseKey);
        return Convert.ToBase64String(releaseKey.SignData(Message(version, sha256Hex), HashAlgorithmName.SHA256));
    }

    /// <summary>
    /// True only when <paramref name="signatureBase64"/> is the release key's signature of this version and hash;
    /// malformed input of any kind is false.
    /// </summary>
    public static bool Verify(string publicKeyBase64, string version, string sha256Hex, string signatureBase64)
    {
        ArgumentNullException.ThrowIfNull(publicKeyBase64);
        ArgumentNullException.ThrowIfNull(signatureBase64);
        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKeyBase64), out _);
            return key.KeySize == 256
                && key.VerifyData(Message(version, sha256Hex), Convert.FromBase64String(signatureBase64), HashAlgorithmName.SHA256);
        }
        catch (FormatException)
        {
            return false;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    /// <summary>A public key as the program keeps it: its SubjectPublicKeyInfo in Base64.</summary>
    public static string PublicKeyOf(ECDsa key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
    }
}
