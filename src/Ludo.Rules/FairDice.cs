using System.Security.Cryptography;
using System.Text;

namespace Ludo.Rules;

/// <summary>
/// Provably fair dice for one room. The room draws a 32-byte secret seed, publishes SHA-256(seed) as lower-case
/// hex before the first roll, and derives roll k (1, 2, 3, …) from HMAC-SHA256(key = seed, message = room name +
/// ":" + k). The digest's bytes are read in order and the first byte below 252 gives the face byte mod 6 + 1;
/// bytes of 252 and above are rejected so that every face is exactly equally likely. In the (about 1 in 10^57)
/// case that all 32 bytes are rejected, the message is extended with ":" + attempt (1, 2, …) and hashed again.
/// Revealing the seed at the end lets anyone recompute every roll with <see cref="FairDiceVerifier"/>.
/// </summary>
public sealed class FairDice
{
    public const int SeedBytes = 32;

    /// <summary>The largest multiple of six below 256: bytes from here up are rejected.</summary>
    private const int Limit = 252;

    private readonly byte[] _seed;

    public FairDice(byte[] seed, string roomName)
    {
        ArgumentNullException.ThrowIfNull(seed);
        ArgumentException.ThrowIfNullOrEmpty(roomName);
        if (seed.Length != SeedBytes)
        {
            throw new ArgumentException($"the seed must be {SeedBytes} bytes", nameof(seed));
        }
        _seed = (byte[])seed.Clone();
        RoomName = roomName;
        Commitment = CommitmentOf(_seed);
    }

    /// <summary>A room's dice with a fresh seed from the operating system's cryptographic generator.</summary>
    public static FairDice Create(string roomName) => new(RandomNumberGenerator.GetBytes(SeedBytes), roomName);

    public string RoomName { get; }

    /// <summary>SHA-256 of the seed, lower-case hex: published before the first roll.</summary>
    public string Commitment { get; }

    /// <summary>How many rolls have been drawn so far.</summary>
    public int Count { get; private set; }

    /// <summary>The seed as lower-case hex: revealed only when the room ends.</summary>
    public string RevealSeed() => Convert.ToHexStringLower(_seed);

    /// <summary>Draws the next roll (k = <see cref="Count"/> + 1).</summary>
    public int Next() => RollAt(_seed, RoomName, ++Count);

    public static string CommitmentOf(byte[] seed) => Convert.ToHexStringLower(SHA256.HashData(seed));

    /// <summary>Roll number <paramref name="k"/> (from 1) of a room with the given seed.</summary>
    public static int RollAt(byte[] seed, string roomName, int k)
    {
        Span<int> face = stackalloc int[1];
        RollRange(seed, roomName, k, face);
        return face[0];
    }

    /// <summary>
    /// Rolls <paramref name="first"/>, <paramref name="first"/> + 1, … of a room into <paramref name="faces"/>: the
    /// values <see cref="RollAt"/> gives one by one, with the seed's keyed hash set up once for all of them.
    /// </summary>
    public static void RollRange(byte[] seed, string roomName, int first, Span<int> faces)
    {
        ArgumentNullException.ThrowIfNull(seed);
        using var hmac = IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, seed);
        Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
        for (int i = 0; i < faces.Length; i++)
        {
            faces[i] = Roll(hmac, digest, roomName + ":" + (first + i).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private static int Roll(IncrementalHash hmac, Span<byte> digest, string message)
    {
        for (int attempt = 0; ; attempt++)
        {
            string text = attempt == 0 ? message : message + ":" + attempt.ToString(System.Globalization.CultureInfo.InvariantCulture);
            hmac.AppendData(Encoding.UTF8.GetBytes(text));
            hmac.GetHashAndReset(digest);
            foreach (byte b in digest)
            {
                if (b < Limit)
                {
                    return (b % 6) + 1;
                }
            }
        }
    }
}

/// <summary>The outcome of checking a room's published rolls against its revealed seed.</summary>
/// <param name="Valid">the seed matches the commitment and every roll was recomputed equal.</param>
/// <param name="FirstMismatch">number k (from 1) of the first roll that differs, or 0.</param>
/// <param name="Reason">why it failed, in words a player reads; empty when valid.</param>
/// <param name="Recorded">the face the match showed at <paramref name="FirstMismatch"/>, or 0.</param>
/// <param name="Expected">the face the seed gives at <paramref name="FirstMismatch"/>, or 0.</param>
public sealed record FairnessReport(bool Valid, int FirstMismatch, string Reason, int Recorded = 0, int Expected = 0);

/// <summary>
/// Recomputes a finished room's rolls from its revealed seed, as any player can: the one check the game, its servers
/// and the public verification page all make.
/// </summary>
public static class FairDiceVerifier
{
    public const string NotHex = "the revealed seed is not hex";
    public const string WrongLength = "the revealed seed has the wrong length";
    public const string WrongSeed = "the revealed seed does not match the hash shown at the start";

    /// <summary>Checks a whole match: <paramref name="rolls"/> are rolls 1, 2, 3, … in order.</summary>
    public static FairnessReport Verify(string seedHex, string commitmentHex, string roomName, IReadOnlyList<int> rolls)
    {
        ArgumentNullException.ThrowIfNull(rolls);
        return Verify(seedHex, commitmentHex, roomName, rolls.Select((dice, i) => new KeyValuePair<int, int>(i + 1, dice)));
    }

    /// <summary>Checks the rolls a player saw, each by its number k in the seed's sequence (one who came late saw not all).</summary>
    public static FairnessReport Verify(string seedHex, string commitmentHex, string roomName, IEnumerable<KeyValuePair<int, int>> rollsByNumber)
    {
        ArgumentNullException.ThrowIfNull(rollsByNumber);
        byte[] seed;
        try
        {
            seed = Convert.FromHexString(seedHex ?? "");
        }
        catch (FormatException)
        {
            return new FairnessReport(false, 0, NotHex);
        }
        if (seed.Length != FairDice.SeedBytes)
        {
            return new FairnessReport(false, 0, WrongLength);
        }
        if (!string.Equals(FairDice.CommitmentOf(seed), commitmentHex, StringComparison.OrdinalIgnoreCase))
        {
            return new FairnessReport(false, 0, WrongSeed);
        }
        foreach ((int k, int shown) in rollsByNumber.OrderBy(r => r.Key))
        {
            int expected = k >= 1 ? FairDice.RollAt(seed, roomName, k) : 0;
            if (expected != shown)
            {
                string reason = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"roll {k} showed {shown} but the seed gives {expected}");
                return new FairnessReport(false, k, reason, shown, expected);
            }
        }
        return new FairnessReport(true, 0, "");
    }
}
