/*
 * Exercises the encrypted, expiring store that keeps profile and lottery data in the preferences.
 * AtIndiaTime sets a fake clock and NewCache opens a cache over the same preferences and clock, so
 * a second cache can read what the first one wrote, as after a restart. Expiry instants are
 * milliseconds since the Unix epoch, and day limits fall at midnight in India.
 */
using Ludo.Client.Net.Web;
using Ludo.Protocol.Web;

using Microsoft.Extensions.Time.Testing;

namespace Ludo.Client.Tests.Net.Web;

public sealed class CacheServiceTests
{
    private static readonly TimeSpan India = TimeSpan.FromHours(5.5);

    private readonly MemoryPreferences _preferences = new();
    /// <summary>
    /// Starts a month before the December dates used below, because FakeTimeProvider refuses to
    /// move backwards. For the same reason, calls to AtIndiaTime within a test must go forward in
    /// time.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 11, 1, 0, 0, 0, India));

    private void AtIndiaTime(int day, int hour, int minute = 0, int second = 0, int millisecond = 0) =>
        _clock.SetUtcNow(new DateTimeOffset(2026, 12, day, hour, minute, second, millisecond, India));

    private CacheService NewCache(StoredDataCipherSettings? settings = null) =>
        new(_preferences, new StoredDataCipher(settings ?? StoredDataCipherSettings.Development), _clock);

    [Fact]
    public void A_profile_stored_at_23_00_India_time_on_the_1st_lasts_until_midnight_of_the_8th()
    {
        AtIndiaTime(1, 23);
        var cache = NewCache();
        // Days count from the midnight that began today, not from now: 1 December 00:00 plus 7
        // days is 8 December 00:00, so this entry lives 6 days and 1 hour.
        cache.updateProfile(new User { id = 9, fullName = "राम" }, cache.addDaysInCurrentUTC(7));

        AtIndiaTime(7, 23, 59, 59, 999);
        Assert.Equal("राम", NewCache().getProfile()?.fullName);

        AtIndiaTime(8, 0);
        // Reading an expired entry also removes its key, as the next assertion checks.
        Assert.Null(cache.getProfile());
        Assert.False(_preferences.HasKey(CacheService.ProfileKey));
    }

    /// <summary>
    /// Exactly midnight on the 1st gives the 2nd, not itself. At 04:00 on the 2nd in India it is
    /// still 22:30 on the 1st in UTC, so a UTC calendar would give the wrong day; at 06:00 both
    /// calendars agree.
    /// </summary>
    [Theory]
    [InlineData(23, 59, 0, 1)]
    [InlineData(0, 0, 0, 1)]
    [InlineData(4, 0, 1, 2)]
    [InlineData(6, 0, 1, 2)]
    public void Next_midnight_follows_the_India_calendar(int indiaHour, int indiaMinute, int dayOffsetFromDec1, int expectedDay)
    {
        AtIndiaTime(1 + dayOffsetFromDec1, indiaHour, indiaMinute);
        var cache = NewCache();

        var expected = new DateTimeOffset(2026, 12, 1 + expectedDay, 0, 0, 0, India).ToUnixTimeMilliseconds();
        Assert.Equal(expected, cache.nextDateISTMilliSeconds());
        // Zero days means the midnight that began today, one day of 86,400,000 ms before the next.
        Assert.Equal(expected - 86_400_000, cache.addDaysInCurrentUTC(0));
    }

    [Fact]
    public void Empty_data_removes_the_key_and_a_key_never_written_is_missing()
    {
        var cache = NewCache();
        cache.setCache("k", "value", CacheService.Never);
        cache.setCache("k", "", CacheService.Never);

        Assert.False(_preferences.HasKey("k"));
        Assert.Null(cache.getCache("never-written"));
    }

    [Fact]
    public void An_entry_written_to_never_expire_survives_years()
    {
        var cache = NewCache();
        cache.setCache("k", "kept", CacheService.Never);
        _clock.Advance(TimeSpan.FromDays(3650));

        Assert.Equal("kept", cache.getCache("k"));
    }

    [Fact]
    public void An_entry_expires_at_its_instant_not_after()
    {
        var cache = NewCache();
        // The limit is exclusive: 999 ms later the entry is still readable, at 1000 ms it is gone.
        var until = cache.milliSecond() + 1000;
        cache.setCache("k", "short", until);

        _clock.Advance(TimeSpan.FromMilliseconds(999));
        Assert.Equal("short", cache.getCache("k"));
        _clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Null(cache.getCache("k"));
    }

    /// <summary>
    /// In order: text that is not Base64, Base64 bytes the cipher did not produce, a correctly
    /// encrypted text that is not an entry, and a well-formed entry encrypted under other settings.
    /// </summary>
    public static TheoryData<string> Unreadable => new()
    {
        "not base64 at all!",
        Convert.ToBase64String([1, 2, 3, 4, 5]),
        new StoredDataCipher(StoredDataCipherSettings.Development).ToEncryptCry("plain text, not an entry"),
        new StoredDataCipher(new StoredDataCipherSettings("OtherPassword123", "another-salt-19char", "00112233445566778899aabbccddeeff"))
            .ToEncryptCry("""{"v":-1,"data":"x"}"""),
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_entry_that_cannot_be_read_counts_as_missing_and_is_deleted(string stored)
    {
        // Written straight to the preferences, past the cache, so the bad text is stored exactly
        // as given.
        _preferences.SetString(CacheService.ProfileKey, stored);

        Assert.Null(NewCache().getProfile());
        Assert.False(_preferences.HasKey(CacheService.ProfileKey));
    }

    [Fact]
    public void Lottery_information_lasts_until_the_next_midnight_in_India()
    {
        AtIndiaTime(1, 18);
        var cache = NewCache();
        // No expiry is passed; the cache itself sets it to the next midnight, six hours away here.
        cache.updateLotteryInfo(new LotteryInfo { score = 120.5f, lotteries = [new Lottery { id = 1, targetAmount = 100 }] });

        AtIndiaTime(1, 23, 59);
        Assert.Equal(120.5f, cache.getLotteryInfo()?.score);
        AtIndiaTime(2, 0);
        Assert.Null(cache.getLotteryInfo());
    }

    [Fact]
    public void The_cipher_round_trips_any_text_and_hides_it()
    {
        var cipher = new StoredDataCipher(StoredDataCipherSettings.Development);
        const string text = """{"fullName":"राम","token":"secret-token"}""";

        var stored = cipher.ToEncryptCry(text);

        Assert.DoesNotContain("secret-token", stored, StringComparison.Ordinal);
        Assert.Equal(text, cipher.ToDecryptCry(stored));
    }
}
