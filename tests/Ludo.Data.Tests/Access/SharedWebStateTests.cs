/*
 * Tests the database-backed state that has to hold across several web instances: single use of
 * nonces, call limits per window, and storage of protection keys, along with the sweeping of
 * outdated OTP and page sign-in rows. Each case acts through a store on Data, advances Clock, and
 * often counts table rows, because the stores remove old rows as a side effect of later calls. The
 * abstract class holds the cases, and the two sealed classes at the end run them on SQLite and
 * PostgreSQL.
 */
using Dapper;

using Ludo.Data.Database;
using Ludo.Data.Otp;
using Ludo.Data.RateLimits;
using Ludo.Data.Tests.Support;
using Ludo.TestSupport;

using Microsoft.Extensions.Time.Testing;

namespace Ludo.Data.Tests.Access;

/// <summary>The request nonces, call counters and key ring that every web instance shares through the database.</summary>
public abstract class SharedWebStateTests : DataTestBase
{
    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    /// <summary>
    /// A table name cannot be an SQL parameter, so it is joined into the text. Pass only literals,
    /// as the tests here do.
    /// </summary>
    private Task<long> RowsAsync(string table) => Data.Database.ReadAsync(c => c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM " + table));

    [Fact]
    public async Task A_nonce_is_used_once_while_kept_and_its_row_goes_once_its_time_has_passed()
    {
        var keepUntil = Clock.GetUtcNow() + TimeSpan.FromMinutes(10);

        Assert.True(await Data.Nonces.TryUseAsync("n1", keepUntil));
        Assert.False(await Data.Nonces.TryUseAsync("n1", keepUntil));

        // Eleven minutes is past the ten for which n1 was kept, so the same nonce is accepted as
        // new and then kept for ten more.
        Clock.Advance(TimeSpan.FromMinutes(11));
        Assert.True(await Data.Nonces.TryUseAsync("n1", Clock.GetUtcNow() + TimeSpan.FromMinutes(10)));
        Assert.False(await Data.Nonces.TryUseAsync("n1", Clock.GetUtcNow() + TimeSpan.FromMinutes(10)));

        Assert.True(await Data.Nonces.TryUseAsync("n2", Clock.GetUtcNow() + TimeSpan.FromSeconds(1)));
        Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.True(await Data.Nonces.TryUseAsync("n3", Clock.GetUtcNow() + TimeSpan.FromMinutes(10)));
        // Using n3 swept n2, whose second had passed. The rows left are n1, with nine minutes to
        // go, and n3.
        Assert.Equal(2, await RowsAsync("request_nonces"));
    }

    [Fact]
    public async Task Calls_past_the_limit_are_refused_until_the_window_ends_and_ended_windows_are_swept()
    {
        // Windows follow the clock and not the first call: twenty seconds in, the window still
        // ends on the full minute, 10:01:00.
        Clock.Advance(TimeSpan.FromSeconds(20));
        var takes = new List<bool>();
        for (var call = 0; call < 4; call++)
        {
            var take = await Data.RateWindows.TakeAsync("address:10.0.0.1", 3, Minute);
            takes.Add(take.Allowed);
            Assert.Equal(new DateTimeOffset(2026, 12, 1, 10, 1, 0, TimeSpan.Zero), take.WindowEnds);
        }

        Assert.Equal([true, true, true, false], takes);
        Assert.True((await Data.RateWindows.TakeAsync("address:10.0.0.2", 3, Minute)).Allowed);

        // Twenty and forty seconds make the full minute, so this call lands exactly on the
        // window's end and opens a new one. The ended windows of both addresses are swept, leaving
        // one row.
        Clock.Advance(TimeSpan.FromSeconds(40));
        Assert.True((await Data.RateWindows.TakeAsync("address:10.0.0.1", 3, Minute)).Allowed);
        Assert.Equal(1, await RowsAsync("rate_windows"));
    }

    [Fact]
    public async Task Concurrent_calls_never_take_more_than_the_limit()
    {
        // The clock stands still, so all forty calls fall into one window, and exactly ten may
        // pass however they interleave.
        var takes = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => Data.RateWindows.TakeAsync("address:10.0.0.1", 10, Minute)));

        Assert.Equal(10, takes.Count(take => take.Allowed));
    }

    [Fact]
    public async Task A_call_from_an_instance_whose_clock_is_behind_counts_into_the_later_window()
    {
        // This takes the clock just past a minute boundary, while the other instance, two seconds
        // behind, is still before it. With a limit of one, a window of its own would have allowed
        // its call; counted into the later one, it is refused.
        Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.True((await Data.RateWindows.TakeAsync("address:10.0.0.1", 1, Minute)).Allowed);

        var otherInstance = new RateWindows(Data.Database, new FakeTimeProvider(Clock.GetUtcNow() - TimeSpan.FromSeconds(2)));
        var behind = await otherInstance.TakeAsync("address:10.0.0.1", 1, Minute);

        Assert.Equal((false, new DateTimeOffset(2026, 12, 1, 10, 2, 0, TimeSpan.Zero)), (behind.Allowed, behind.WindowEnds));
    }

    [Fact]
    public async Task Otps_and_wrong_tries_past_every_look_back_are_swept_by_a_later_send()
    {
        var sent = await Data.Otps.SendAsync("9800000001", OtpPurpose.Login, "10.0.0.1");
        // The guess is chosen to differ from the real OTP, so this leaves one row in otp_failures.
        Assert.Equal(OtpCheckStatus.Wrong, await Data.Otps.CheckAsync("9800000001", sent.Code, sent.Otp == "000000" ? "111111" : "000000", OtpPurpose.Login, "10.0.0.1"));
        Clock.Advance(TimeSpan.FromHours(23));
        Assert.Equal(OtpSendStatus.Sent, (await Data.Otps.SendAsync("9800000002", OtpPurpose.Login, "10.0.0.1")).Status);
        Assert.Equal((2, 1), (await RowsAsync("otps"), await RowsAsync("otp_failures")));

        // The first OTP and the wrong try are now 25 hours old and go with this send. At 23 hours
        // they were still kept. The second and third OTPs remain.
        Clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal(OtpSendStatus.Sent, (await Data.Otps.SendAsync("9800000003", OtpPurpose.Login, "10.0.0.1")).Status);

        Assert.Equal((2, 0), (await RowsAsync("otps"), await RowsAsync("otp_failures")));
    }

    [Fact]
    public async Task Page_sign_in_codes_whose_time_has_passed_are_swept_as_new_ones_are_issued()
    {
        var player = await PlayerWithDepositAsync("9800000001", 0);
        var first = await Data.PageSignIns.IssueAsync(player, TimeSpan.FromMinutes(2));
        Clock.Advance(TimeSpan.FromMinutes(3));

        await Data.PageSignIns.IssueAsync(player, TimeSpan.FromMinutes(2));

        // The one row is the second code, since issuing it removed the first, which had lapsed a
        // minute before.
        Assert.Equal(1, await RowsAsync("page_sign_ins"));
        Assert.Null(await Data.PageSignIns.RedeemAsync(first));
    }

    [Fact]
    public async Task A_key_is_stored_once_under_its_name_and_every_key_is_read_back_in_order()
    {
        Assert.True(Data.ProtectionKeys.Add("key-1", "<key id=\"1\" />"));
        Clock.Advance(Minute);
        Assert.True(Data.ProtectionKeys.Add("key-2", "<key id=\"2\" />"));
        // A name already stored gives false and keeps its first content, as the list read below
        // shows.
        Assert.False(Data.ProtectionKeys.Add("key-1", "<key id=\"other\" />"));

        Assert.Equal(["<key id=\"1\" />", "<key id=\"2\" />"], Data.ProtectionKeys.All());
        await Task.CompletedTask;
    }
}

public sealed class SharedWebStateOnSqlite : SharedWebStateTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => Task.FromResult(SqliteOptions());
}

/// <summary>
/// Runs the same cases on PostgreSQL, on the cluster shared by the collection.
/// </summary>
[Collection(PostgresGroup.Name)]
public sealed class SharedWebStateOnPostgres(PostgresCluster cluster) : SharedWebStateTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => PostgresOptions(cluster);
}
