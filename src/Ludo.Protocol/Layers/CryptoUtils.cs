using System.Security.Cryptography;
using System.Text;

namespace Ludo.Protocol;

/// <summary>
/// The cipher layer: AES-128-CBC with PKCS#7 padding. The key is the first 16 UTF-8 bytes of the secret
/// text, zero-padded, and the initialisation vector is that same array. A fixed IV equal to the key is weak
/// (equal plaintexts give equal ciphertexts), but it is what the other end of the link speaks, so it is
/// kept exactly; the key itself is a setting and never logged. Safe to share between threads.
/// </summary>
public sealed class CryptoUtils : IDisposable
{
    private const int KeyLength = 16;

    private readonly Aes _aes;
    private readonly byte[] _iv;
    private readonly Lock _lock = new();

    public CryptoUtils(string secret)
    {
        ArgumentNullException.ThrowIfNull(secret);
        var key = new byte[KeyLength];
        var bytes = Encoding.UTF8.GetBytes(secret);
        Array.Copy(bytes, key, Math.Min(KeyLength, bytes.Length));
        _aes = Aes.Create();
        _aes.KeySize = 128;
        _aes.BlockSize = 128;
        _aes.Mode = CipherMode.CBC;
        _aes.Padding = PaddingMode.PKCS7;
        _aes.Key = key;
        _iv = key;
    }

    /// <summary>Base64 of the ciphertext of <paramref name="text"/>'s UTF-8 bytes.</summary>
    public string Encrypt(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>The UTF-8 text of the plaintext of the Base64-decoded <paramref name="text"/>.</summary>
    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="CryptographicException">The data does not decipher under this key.</exception>
    public string Decrypt(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Encoding.UTF8.GetString(Decrypt(Convert.FromBase64String(text)));
    }

    public byte[] Encrypt(byte[] plain)
    {
        ArgumentNullException.ThrowIfNull(plain);
        lock (_lock)
        {
            return _aes.EncryptCbc(plain, _iv, PaddingMode.PKCS7);
        }
    }

    /// <exception cref="CryptographicException">The data does not decipher under this key.</exception>
    public byte[] Decrypt(byte[] cipher)
    {
        ArgumentNullException.ThrowIfNull(cipher);
        lock (_lock)
        {
            return _aes.DecryptCbc(cipher, _iv, PaddingMode.PKCS7);
        }
    }

    public void Dispose() => _aes.Dispose();
}
