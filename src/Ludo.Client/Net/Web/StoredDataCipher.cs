using System.Security.Cryptography;
using System.Text;

namespace Ludo.Client.Net.Web;

/// <summary>
/// The secrets of the stored-data cipher. They only have to stay the same across runs on one machine;
/// changing them makes earlier entries unreadable, which the cache treats as missing.
/// </summary>
/// <param name="Password">The 16-character password the key is derived from.</param>
/// <param name="Salt">The 19-character salt text of the key derivation.</param>
/// <param name="InitialisationVector">The 16-byte initialisation vector as 32 hexadecimal digits.</param>
public sealed record StoredDataCipherSettings(string Password, string Salt, string InitialisationVector)
{
    /// <summary>Values for development machines; a deployment sets its own.</summary>
    public static StoredDataCipherSettings Development { get; } =
        new("LudoLocalStore16", "ludo-local-salt-019", "3a91c4e07b5d2f68a1e0c9d47b36f825");
}

/// <summary>
/// Enciphers texts kept in the preference store: AES-128-CBC with PKCS#7 padding, the key derived by
/// PBKDF2 with HMAC-SHA-1 (1000 iterations) from the configured password and salt, Base64 on the outside.
/// </summary>
public sealed class StoredDataCipher
{
    private const int Iterations = 1000;
    private const int KeyBytes = 16;

    private readonly byte[] _key;
    private readonly byte[] _iv;

    public StoredDataCipher(StoredDataCipherSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _iv = Convert.FromHexString(settings.InitialisationVector);
        if (_iv.Length != 16)
        {
            throw new ArgumentException("The initialisation vector must be 16 bytes (32 hexadecimal digits).", nameof(settings));
        }

#pragma warning disable CA5379, CA5387 // The stored format fixes PBKDF2 with HMAC-SHA-1 and 1000 iterations.
        _key = Rfc2898DeriveBytes.Pbkdf2(
            Encoding.UTF8.GetBytes(settings.Password),
            Encoding.UTF8.GetBytes(settings.Salt),
            Iterations,
            HashAlgorithmName.SHA1,
            KeyBytes);
#pragma warning restore CA5379, CA5387
    }

    /// <summary>UTF-8 bytes of <paramref name="plainText"/>, enciphered, as Base64 text.</summary>
    public string ToEncryptCry(string plainText)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        using var aes = CreateTransform();
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), _iv, PaddingMode.PKCS7));
    }

    /// <summary>The text enciphered by <see cref="ToEncryptCry"/>, or null when it cannot be deciphered.</summary>
    public string? ToDecryptCry(string encryptedText)
    {
        ArgumentNullException.ThrowIfNull(encryptedText);
        try
        {
            using var aes = CreateTransform();
            var plain = aes.DecryptCbc(Convert.FromBase64String(encryptedText), _iv, PaddingMode.PKCS7);
            return new UTF8Encoding(false, true).GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or DecoderFallbackException)
        {
            return null;
        }
    }

    private Aes CreateTransform()
    {
        var aes = Aes.Create();
        aes.KeySize = 128;
        aes.BlockSize = 128;
        aes.Key = _key;
        return aes;
    }
}
