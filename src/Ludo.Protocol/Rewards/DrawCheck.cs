using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Ludo.Protocol.Rewards;

/// <summary>
/// How anyone checks a draw from what the web service publishes. A wheel spin commits to
/// SHA-256("code:win:secret") before it is shown and reveals the secret when claimed. A lottery day commits
/// to SHA-256(seed) before the day starts and reveals the seed after its draw; the winners follow from the
/// seed and the day's ticket list alone.
/// </summary>
public static class DrawCheck
{
    /// <summary>The commitment of a spin whose winning segment is <paramref name="win"/>.</summary>
    public static string SpinCommitment(string code, int win, string secret) =>
        Sha256(string.Create(CultureInfo.InvariantCulture, $"{code}:{win}:{secret}"));

    /// <summary>The commitment of a lottery day's seed.</summary>
    public static string SeedCommitment(string seed) => Sha256(seed);

    /// <summary>
    /// The winners of one lottery of one day: the holders are sorted by player id, and winner k is the
    /// holder at SHA-256("seed:day:lottery:k") (its first eight bytes, big-endian) modulo the holders left,
    /// taken out before the next pick.
    /// </summary>
    public static IReadOnlyList<long> LotteryWinners(string seed, long day, long lotteryId, IEnumerable<long> holders, int count)
    {
        ArgumentNullException.ThrowIfNull(holders);
        List<long> pool = holders.Distinct().Order().ToList();
        var winners = new List<long>();
        for (int k = 0; k < count && pool.Count > 0; k++)
        {
            byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{seed}:{day}:{lotteryId}:{k}")));
            int index = (int)(BinaryPrimitives.ReadUInt64BigEndian(hash) % (ulong)pool.Count);
            winners.Add(pool[index]);
            pool.RemoveAt(index);
        }
        return winners;
    }

    private static string Sha256(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
