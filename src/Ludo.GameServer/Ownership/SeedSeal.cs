using System.Security.Cryptography;
using System.Text;
using Ludo.Data.Secrets;

namespace Ludo.GameServer.Ownership;

/// <summary>
/// Seals a room's dice seed for storage: AES-256-GCM under the servers' seed key, bound to the room's name, so a sealed
/// seed opens only with the key and only for its own room. The key comes from "GameServer:SeedKey" (the same text on
/// every process sharing the database), else from a key file made once, readable by its owner only; with neither, the
/// key lives in this process alone and no sealed seed outlives it.
/// </summary>
public sealed class SeedSeal
{
    /// <summary>The least length of a configured seed key, in characters.</summary>
    public const int MinKeyLength = 32;

    private const int KeyFileLength = 64;
    private const int NonceBytes = 12;
    private const int TagBytes = 16;
    private readonly byte[] _key;

    private SeedSeal(string keyText) => _key = SHA256.HashData(Encoding.UTF8.GetBytes(keyText));

    /// <summary>The seal the options ask for: the configured key, else the key file, else a key of this process alone.</summary>
    /// <exception cref="InvalidOperationException">The configured key is shorter than <see cref="MinKeyLength"/>.</exception>
    public static SeedSeal FromOptions(GameServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!string.IsNullOrWhiteSpace(options.SeedKey))
        {
            string key = options.SeedKey.Trim();
            return key.Length >= MinKeyLength
                ? new SeedSeal(key)
                : throw new InvalidOperationException($"GameServer:SeedKey must be at least {MinKeyLength} characters.");
        }
        return string.IsNullOrWhiteSpace(options.SeedKeyFile)
            ? new SeedSeal(RandomNumberGenerator.GetString(SecretFile.Letters, KeyFileLength))
            : new SeedSeal(SecretFile.ReadOrCreate(options.SeedKeyFile, KeyFileLength, SecretFile.Letters));
    }

    /// <summary>The seed sealed for <paramref name="roomName"/>: base64 of nonce, cipher text and tag.</summary>
    public string Seal(string roomName, byte[] seed)
    {
        ArgumentNullException.ThrowIfNull(seed);
        byte[] sealedBytes = new byte[NonceBytes + seed.Length + TagBytes];
        Span<byte> nonce = sealedBytes.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(_key, TagBytes);
        aes.Encrypt(nonce, seed, sealedBytes.AsSpan(NonceBytes, seed.Length), sealedBytes.AsSpan(NonceBytes + seed.Length), Encoding.UTF8.GetBytes(roomName));
        return Convert.ToBase64String(sealedBytes);
    }

    /// <summary>The seed, or null when the text is not a seed sealed under this key for this room.</summary>
    public byte[]? Unseal(string roomName, string sealedSeed)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(sealedSeed);
        }
        catch (FormatException)
        {
            return null;
        }
        if (bytes.Length <= NonceBytes + TagBytes)
        {
            return null;
        }
        byte[] seed = new byte[bytes.Length - NonceBytes - TagBytes];
        using var aes = new AesGcm(_key, TagBytes);
        try
        {
            aes.Decrypt(bytes.AsSpan(0, NonceBytes), bytes.AsSpan(NonceBytes, seed.Length), bytes.AsSpan(NonceBytes + seed.Length), seed, Encoding.UTF8.GetBytes(roomName));
            return seed;
        }
        catch (AuthenticationTagMismatchException)
        {
            return null;
        }
    }
}
