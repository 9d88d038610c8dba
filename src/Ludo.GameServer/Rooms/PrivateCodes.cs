using System.Security.Cryptography;

namespace Ludo.GameServer.Rooms;

/// <summary>
/// The codes of the private tables: drawn at random from letters and digits that read out without confusion,
/// unique among live tables and among codes that ended lately (so a friend holding an old code never lands at a
/// stranger's new table), remembered for a while after their table closes so a late join hears the code expired,
/// and a cap on the wrong codes one player may try per minute, which makes guessing a stranger's code slow.
/// </summary>
public sealed class PrivateCodes(PrivateTableOptions options, TimeProvider time)
{
    /// <summary>What a join by the code of a table that has closed is told.</summary>
    public const string ExpiredMessage = "This code has expired. Ask your friend for a new one.";

    /// <summary>What a join by a code no table had lately is told.</summary>
    public const string InvalidMessage = "This code is not valid. Please check it and try again.";

    /// <summary>What a player who typed too many wrong codes this minute is told.</summary>
    public const string TooManyMessage = "Too many wrong codes. Please wait a minute and try again.";

    private const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";
    private const int Remembered = 10_000;
    private readonly Lock _gate = new();
    private readonly Dictionary<string, Room> _live = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTimeOffset> _ended = new(StringComparer.Ordinal);
    private readonly Dictionary<long, (int Tries, DateTimeOffset Since)> _wrongTries = [];

    /// <summary>Draws a new code and registers the table made with it.</summary>
    public Room Open(Func<string, Room> create)
    {
        lock (_gate)
        {
            ForgetOld();
            string code;
            do
            {
                code = Draw(options.CodeLength);
            }
            while (_live.ContainsKey(code) || _ended.ContainsKey(code));
            Room room = create(code);
            _live[code] = room;
            return room;
        }
    }

    /// <summary>The live table of a code as typed (case and spaces aside), or why there is none.</summary>
    public (Room? Room, string Refusal) Find(long accountId, string typed)
    {
        string code = Normalise(typed);
        lock (_gate)
        {
            DateTimeOffset now = time.GetUtcNow();
            (int tries, DateTimeOffset since) = _wrongTries.TryGetValue(accountId, out var held) && now - held.Since < TimeSpan.FromMinutes(1) ? held : (0, now);
            if (tries >= options.WrongCodesPerMinute)
            {
                return (null, TooManyMessage);
            }
            if (_live.TryGetValue(code, out Room? room))
            {
                return (room, "");
            }
            if (_wrongTries.Count >= Remembered)
            {
                _wrongTries.Clear();
            }
            _wrongTries[accountId] = (tries + 1, since);
            return (null, _ended.ContainsKey(code) ? ExpiredMessage : InvalidMessage);
        }
    }

    /// <summary>The live table of a code its members already hold, with no count of wrong tries.</summary>
    public Room? Live(string typed)
    {
        lock (_gate)
        {
            return _live.GetValueOrDefault(Normalise(typed));
        }
    }

    /// <summary>The table closed: its code ends and is remembered as expired.</summary>
    public void Close(string code)
    {
        lock (_gate)
        {
            if (_live.Remove(code))
            {
                _ended[code] = time.GetUtcNow();
            }
        }
    }

    private void ForgetOld()
    {
        DateTimeOffset before = time.GetUtcNow().AddSeconds(-2.0 * options.CodeSeconds);
        foreach (string code in _ended.Where(e => e.Value < before).Select(e => e.Key).ToArray())
        {
            _ended.Remove(code);
        }
        if (_ended.Count >= Remembered)
        {
            foreach (string code in _ended.OrderBy(e => e.Value).Take(_ended.Count - (Remembered / 2)).Select(e => e.Key).ToArray())
            {
                _ended.Remove(code);
            }
        }
    }

    /// <summary>A new code of <paramref name="length"/> characters, at random.</summary>
    public static string Draw(int length) => RandomNumberGenerator.GetString(Alphabet, length);

    /// <summary>A code as typed, without its spaces and in capitals, as codes are drawn.</summary>
    public static string Normalise(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        return typed.Replace(" ", "", StringComparison.Ordinal).Trim().ToUpperInvariant();
    }
}
