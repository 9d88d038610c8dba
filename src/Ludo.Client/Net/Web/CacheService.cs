using System.Text.Json;

using Ludo.Protocol.Web;

namespace Ludo.Client.Net.Web;

/// <summary>
/// Expiring, enciphered entries in the preference store: the signed-in player's profile and the day's
/// lottery information survive restarts until their expiry instant. Day boundaries follow India Standard
/// Time. An entry that cannot be deciphered or read counts as missing and is deleted.
/// </summary>
public sealed class CacheService
{
    public const string ProfileKey = "ProfileKey";
    public const string LotteryInfoKey = "LotteryInfoKey";

    /// <summary>India Standard Time: UTC + 5 h 30 min, in milliseconds.</summary>
    public const long IstOffsetMilliseconds = 19_800_000;

    /// <summary>The expiry of an entry that never expires.</summary>
    public const long Never = -1;

    private const long DayMilliseconds = 86_400_000;

    private readonly IPreferences _preferences;
    private readonly StoredDataCipher _cipher;
    private readonly TimeProvider _clock;

    public CacheService(IPreferences preferences, StoredDataCipher cipher, TimeProvider clock)
    {
        _preferences = preferences;
        _cipher = cipher;
        _clock = clock;
    }

    /// <summary>The stored text under <paramref name="key"/>, or null when missing, expired or unreadable.</summary>
    public string? getCache(string key)
    {
        var stored = _preferences.GetString(key);
        if (string.IsNullOrEmpty(stored))
        {
            return null;
        }

        var entry = WebJson.TryRead<ValidityData>(_cipher.ToDecryptCry(stored));
        if (entry is null || (entry.v != Never && milliSecond() >= entry.v))
        {
            _preferences.DeleteKey(key);
            return null;
        }

        return entry.data;
    }

    /// <summary>
    /// Stores <paramref name="data"/> under <paramref name="key"/> until <paramref name="validity"/>
    /// (milliseconds since 1970, or <see cref="Never"/>); empty or null data deletes the key.
    /// </summary>
    public void setCache(string key, string? data, long validity)
    {
        if (string.IsNullOrEmpty(data))
        {
            _preferences.DeleteKey(key);
            return;
        }

        _preferences.SetString(key, _cipher.ToEncryptCry(WebJson.Write(new ValidityData { v = validity, data = data })));
    }

    /// <summary>Now, in milliseconds since 1970-01-01 UTC.</summary>
    public long milliSecond() => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The current date and time in India.</summary>
    public DateTimeOffset currentDateTimeIST() => _clock.GetUtcNow().ToOffset(TimeSpan.FromMilliseconds(IstOffsetMilliseconds));

    /// <summary>The instant of the next midnight in India.</summary>
    public long nextDateISTMilliSeconds() => addDaysInCurrentUTC(1);

    /// <summary>The instant of midnight in India at the start of the day <paramref name="days"/> days after today there.</summary>
    public long addDaysInCurrentUTC(int days)
    {
        var indiaMillis = milliSecond() + IstOffsetMilliseconds;
        var todayStart = indiaMillis - (((indiaMillis % DayMilliseconds) + DayMilliseconds) % DayMilliseconds);
        return todayStart + (days * DayMilliseconds) - IstOffsetMilliseconds;
    }

    /// <summary>Stores the player's profile until <paramref name="utcMillisecond"/>; null deletes it.</summary>
    public void updateProfile(User? user, long utcMillisecond) =>
        setCache(ProfileKey, user is null ? null : WebJson.Write(user), utcMillisecond);

    /// <summary>The stored profile, or null when missing or expired.</summary>
    public User? getProfile() => Read<User>(ProfileKey);

    /// <summary>Stores the day's lottery information until the next midnight in India; null deletes it.</summary>
    public void updateLotteryInfo(LotteryInfo? lotteryInfo) =>
        setCache(LotteryInfoKey, lotteryInfo is null ? null : WebJson.Write(lotteryInfo), nextDateISTMilliSeconds());

    /// <summary>The stored lottery information of today, or null when missing or expired.</summary>
    public LotteryInfo? getLotteryInfo() => Read<LotteryInfo>(LotteryInfoKey);

    private T? Read<T>(string key) where T : class
    {
        var text = getCache(key);
        if (text is null)
        {
            return null;
        }

        var value = WebJson.TryRead<T>(text);
        if (value is null)
        {
            _preferences.DeleteKey(key);
        }

        return value;
    }

    /// <summary>The JSON form of one stored entry.</summary>
    public sealed class ValidityData
    {
        /// <summary>The expiry instant in milliseconds since 1970, or -1 for never.</summary>
        public long v { get; set; }

        public string? data { get; set; }
    }
}
