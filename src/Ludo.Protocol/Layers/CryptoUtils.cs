using System.Buffers;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Ludo.Protocol.Layers;

/// <summary>
/// The cipher layer: AES-128-CBC with PKCS#7 padding. The key is the first 16 UTF-8 bytes of the secret
/// text, zero-padded, and the initialisation vector is that same array. A fixed IV equal to the key is weak
/// (equal plaintexts give equal ciphertexts), but it is what the other end of the link speaks, so it is
/// kept exactly; the key itself is a setting and never logged. Safe to share between threads: each call
/// borrows a cipher from a small pool, so concurrent connections never wait for one another. A pooled cipher
/// keeps its keyed transforms and only goes back to the initialisation vector between messages, so a message
/// costs no cipher set-up; the padding is added and checked here.
/// </summary>
public sealed class CryptoUtils : IDisposable
{
    private const int KeyLength = 16;
    private const int BlockLength = 16;

    private readonly byte[] _key;
    private readonly ConcurrentBag<Cipher> _idle = [];
    private bool _disposed;

    public CryptoUtils(string secret)
    {
        ArgumentNullException.ThrowIfNull(secret);
        _key = new byte[KeyLength];
        var bytes = Encoding.UTF8.GetBytes(secret);
        Array.Copy(bytes, _key, Math.Min(KeyLength, bytes.Length));
    }

    /// <summary>The ciphertext length of a plaintext of <paramref name="plainLength"/> bytes (PKCS#7 always adds 1 to 16 bytes).</summary>
    internal static int CipherLength(int plainLength) => ((plainLength / BlockLength) + 1) * BlockLength;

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
        var cipher = new byte[CipherLength(plain.Length)];
        Encrypt(plain, cipher);
        return cipher;
    }

    /// <exception cref="CryptographicException">The data does not decipher under this key.</exception>
    public byte[] Decrypt(byte[] cipher)
    {
        ArgumentNullException.ThrowIfNull(cipher);
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(cipher.Length, 1));
        try
        {
            return buffer.AsSpan(0, Decrypt(cipher, buffer)).ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Enciphers <paramref name="plain"/> into <paramref name="destination"/>, which holds at least <see cref="CipherLength"/> bytes; returns the bytes written.</summary>
    internal int Encrypt(ReadOnlySpan<byte> plain, Span<byte> destination)
    {
        int length = CipherLength(plain.Length);
        byte padding = (byte)(length - plain.Length);
        byte[] blocks = ArrayPool<byte>.Shared.Rent(length);
        var transforms = Rent();
        try
        {
            plain.CopyTo(blocks);
            blocks.AsSpan(plain.Length, padding).Fill(padding);
            transforms.Encryptor.TransformBlock(blocks, 0, length, blocks, 0);
            blocks.AsSpan(0, length).CopyTo(destination);
            return length;
        }
        finally
        {
            Restart(transforms.Encryptor);
            _idle.Add(transforms);
            ArrayPool<byte>.Shared.Return(blocks);
        }
    }

    /// <summary>Deciphers <paramref name="cipher"/> into <paramref name="destination"/>, which holds at least as many bytes; returns the bytes written.</summary>
    /// <exception cref="CryptographicException">The data does not decipher under this key.</exception>
    internal int Decrypt(ReadOnlySpan<byte> cipher, Span<byte> destination)
    {
        if (cipher.IsEmpty || cipher.Length % BlockLength != 0)
        {
            throw new CryptographicException("The ciphertext is not a whole number of blocks.");
        }

        byte[] blocks = ArrayPool<byte>.Shared.Rent(cipher.Length);
        var transforms = Rent();
        try
        {
            cipher.CopyTo(blocks);
            transforms.Decryptor.TransformBlock(blocks, 0, cipher.Length, blocks, 0);
            int length = cipher.Length - Padding(blocks.AsSpan(0, cipher.Length));
            blocks.AsSpan(0, length).CopyTo(destination);
            return length;
        }
        finally
        {
            Restart(transforms.Decryptor);
            _idle.Add(transforms);
            ArrayPool<byte>.Shared.Return(blocks);
        }
    }

    // Ends the transform's message, so its next one starts again from the initialisation vector.
    private static void Restart(ICryptoTransform transform) => transform.TransformFinalBlock([], 0, 0);

    // The PKCS#7 padding's length: the last byte, 1 to 16, repeated that many times.
    private static int Padding(ReadOnlySpan<byte> plain)
    {
        int padding = plain[^1];
        if (padding is 0 or > BlockLength || plain[^padding..].ContainsAnyExcept((byte)padding))
        {
            throw new CryptographicException("Padding is invalid.");
        }

        return padding;
    }

    public void Dispose()
    {
        _disposed = true;
        while (_idle.TryTake(out var cipher))
        {
            cipher.Dispose();
        }
    }

    // A cipher is used by one call at a time; the pool grows to the number of calls that ever ran at once.
    private Cipher Rent()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _idle.TryTake(out var cipher) ? cipher : new Cipher(_key);
    }

    /// <summary>An AES key schedule with one encrypting and one decrypting CBC transform, without padding.</summary>
    private sealed class Cipher : IDisposable
    {
        private readonly Aes _aes;

        public Cipher(byte[] key)
        {
            _aes = Aes.Create();
            _aes.Padding = PaddingMode.None;
            Encryptor = _aes.CreateEncryptor(key, key);
            Decryptor = _aes.CreateDecryptor(key, key);
        }

        public ICryptoTransform Encryptor { get; }

        public ICryptoTransform Decryptor { get; }

        public void Dispose()
        {
            Encryptor.Dispose();
            Decryptor.Dispose();
            _aes.Dispose();
        }
    }
}
