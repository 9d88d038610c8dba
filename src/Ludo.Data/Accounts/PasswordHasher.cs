using System.Globalization;
using System.Security.Cryptography;
using System.Text;

using Konscious.Security.Cryptography;

namespace Ludo.Data.Accounts;

/// <summary>
/// Hashes passwords with Argon2id into a self-describing text
/// ("$argon2id$v=19$m=19456,t=2,p=1$salt$hash", salt and hash in unpadded Base64), so a stored hash keeps
/// verifying after the cost settings change. Each hash takes about 19 MiB and tens of milliseconds, so only
/// a few run at a time and the rest wait their turn: a flood of sign-in attempts costs queueing time, never
/// the server's memory. Shared by everything that keeps a password (players,
/// operators).
/// </summary>
public sealed class PasswordHasher : IDisposable
{
    /// <summary>Longest password accepted; a longer one is refused before any hashing.</summary>
    public const int MaxLength = 128;

    private const string Prefix = "$argon2id$v=19$";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    // At most four hashes at once (fewer on a small machine): 76 MiB at the very most, whatever the flood.
    private static readonly int Concurrent = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    private readonly SemaphoreSlim gate = new(Concurrent, Concurrent);

    /// <param name="memoryKib">memory per hash in KiB.</param>
    /// <param name="iterations">passes over that memory.</param>
    public PasswordHasher(int memoryKib = 19 * 1024, int iterations = 2)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(memoryKib, 8);
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        MemoryKib = memoryKib;
        Iterations = iterations;
    }

    public int MemoryKib { get; }

    public int Iterations { get; }

    /// <summary>The stored form of <paramref name="password"/>, with a fresh random salt.</summary>
    public async Task<string> HashAsync(string password)
    {
        ArgumentException.ThrowIfNullOrEmpty(password);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(password.Length, MaxLength);
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = await ComputeAsync(password, salt, MemoryKib, Iterations, HashBytes).ConfigureAwait(false);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{Prefix}m={MemoryKib},t={Iterations},p=1${Base64(salt)}${Base64(hash)}");
    }

    /// <summary>
    /// True when <paramref name="password"/> hashes to <paramref name="stored"/>. With no stored hash (no
    /// such account, or one without a password) a hash is still computed, so the answer takes as long
    /// whether or not the account exists, and it is false. An empty or overlong password is false at once,
    /// whatever the account.
    /// </summary>
    public async Task<bool> VerifyAsync(string password, string? stored)
    {
        ArgumentNullException.ThrowIfNull(password);
        if (password.Length is 0 or > MaxLength)
        {
            return false;
        }

        if (stored is null || !TryParse(stored, out var memoryKib, out var iterations, out var salt, out var expected))
        {
            await ComputeAsync(password, new byte[SaltBytes], MemoryKib, Iterations, HashBytes).ConfigureAwait(false);
            return false;
        }

        var actual = await ComputeAsync(password, salt, memoryKib, iterations, expected.Length).ConfigureAwait(false);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>True when a stored hash was made with other cost settings than this hasher's.</summary>
    public bool NeedsRehash(string stored) =>
        !TryParse(stored, out var memoryKib, out var iterations, out _, out _) || memoryKib != MemoryKib || iterations != Iterations;

    public void Dispose() => gate.Dispose();

    private async Task<byte[]> ComputeAsync(string password, byte[] salt, int memoryKib, int iterations, int length)
    {
        await gate.WaitAsync().ConfigureAwait(false);
        try
        {
            return await Task.Run(() =>
            {
                using var argon = new Argon2id(Encoding.UTF8.GetBytes(password))
                {
                    Salt = salt,
                    MemorySize = memoryKib,
                    Iterations = iterations,
                    DegreeOfParallelism = 1,
                };
                return argon.GetBytes(length);
            }).ConfigureAwait(false);
        }
        finally
        {
            gate.Release();
        }
    }

    /// <remarks>Stored settings are trusted only within bounds, so a damaged row cannot demand gigabytes.</remarks>
    private static bool TryParse(string stored, out int memoryKib, out int iterations, out byte[] salt, out byte[] hash)
    {
        memoryKib = iterations = 0;
        salt = hash = [];
        if (!stored.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return false;
        }

        var parts = stored[Prefix.Length..].Split('$');
        if (parts.Length != 3)
        {
            return false;
        }

        var settings = parts[0].Split(',');
        if (settings.Length != 3
            || !TryReadSetting(settings[0], "m=", out memoryKib) || memoryKib is < 8 or > 1024 * 1024
            || !TryReadSetting(settings[1], "t=", out iterations) || iterations is < 1 or > 64
            || settings[2] != "p=1")
        {
            return false;
        }

        try
        {
            salt = FromBase64(parts[1]);
            hash = FromBase64(parts[2]);
        }
        catch (FormatException)
        {
            return false;
        }

        return salt.Length >= 8 && hash.Length is >= 16 and <= 64;
    }

    private static bool TryReadSetting(string text, string name, out int value)
    {
        value = 0;
        return text.StartsWith(name, StringComparison.Ordinal)
            && int.TryParse(text.AsSpan(name.Length), NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    private static string Base64(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=');

    private static byte[] FromBase64(string text) => Convert.FromBase64String(text.PadRight(text.Length + ((4 - (text.Length % 4)) % 4), '='));
}
