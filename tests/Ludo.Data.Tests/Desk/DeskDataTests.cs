/*
 * Runs the support, notice, report and developer-mark stores against a database. The abstract
 * class holds the tests, and the two sealed classes at the end only choose the engine, so each
 * test runs on SQLite and on PostgreSQL. The steps inside a test build on each other: earlier
 * calls fill a quota, use up a key or mark a line, and later assertions count on that. Time passes
 * through Clock.Advance, not by waiting.
 */
using Ludo.Data.Database;
using Ludo.Data.Notices;
using Ludo.Data.Reports;
using Ludo.Data.Tests.Support;
using Ludo.TestSupport;

namespace Ludo.Data.Tests.Desk;

/// <summary>
/// The stores of the device services on both engines: support lines and their delivery once, notices sent once per key and
/// broadcast by topic, the report quotas, the developer marks.
/// </summary>
public abstract class DeskDataTests : DataTestBase
{
    [Fact]
    public async Task A_support_answer_is_delivered_once_the_inbox_puts_waiting_conversations_first_and_the_player_rate_holds()
    {
        long asha = await PlayerWithDepositAsync("9300000001", 0);
        long ravi = await PlayerWithDepositAsync("9300000002", 0);
        long staff = (await Data.Operators.CreateAsync("desk.ops", "unused", "unused"))!.Value;

        // With perMinute 2, asha's third line within the minute returns null, while ravi's first
        // still goes through: the rate is counted per player.
        Assert.NotNull(await Data.Support.PostFromPlayerAsync(asha, "help", perMinute: 2));
        Assert.NotNull(await Data.Support.PostFromPlayerAsync(asha, "again", perMinute: 2));
        Assert.Null(await Data.Support.PostFromPlayerAsync(asha, "third", perMinute: 2));
        Assert.NotNull(await Data.Support.PostFromPlayerAsync(ravi, "hello", perMinute: 2));
        var answer = await Data.Support.ReplyAsync(asha, staff, new string('a', 600));
        // The minute clears asha's rate, so "thanks" is accepted. It also puts a player's line
        // after the operator's answer, which makes her conversation wait again.
        Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.NotNull(await Data.Support.PostFromPlayerAsync(asha, "thanks", perMinute: 2));

        // A reply of 600 characters is not refused for its length; it comes back with exactly
        // MaxBodyLength.
        Assert.Equal(SupportMessageLimit, answer.Body.Length);
        Assert.Equal([answer.Id], (await Data.Support.UndeliveredSinceAsync(0)).Select(line => line.Id));
        // The result tells whether this call made the change: true the first time, false on a
        // repeat.
        Assert.True(await Data.Support.MarkDeliveredAsync(answer.Id));
        Assert.False(await Data.Support.MarkDeliveredAsync(answer.Id));
        Assert.Equal(["help", "again", answer.Body, "thanks"], (await Data.Support.FetchForPlayerAsync(asha)).Select(line => line.Body));
        var inbox = await Data.Support.InboxAsync();
        // Both wait because the last line of each conversation is the player's: "thanks" for asha,
        // "hello" for ravi.
        Assert.Equal([(asha, true), (ravi, true)], inbox.Select(c => (c.PlayerId, c.Waiting)));
        // Index 2 is the reply, after "help" and "again".
        Assert.Equal("desk.ops", (await Data.Support.ConversationAsync(asha))[2].OperatorName);
    }

    private static int SupportMessageLimit => Ludo.Data.Support.SupportChats.MaxBodyLength;

    [Fact]
    public async Task A_notice_is_sent_once_per_key_broadcast_to_its_topic_and_dropped_when_it_expires()
    {
        long asha = await PlayerWithDepositAsync("9300000011", 0);
        long ravi = await PlayerWithDepositAsync("9300000012", 0);
        await Data.Notices.RegisterDeviceAsync(asha, "device-a", ["promotion", "joingame", "bad topic!"]);
        await Data.Notices.RegisterDeviceAsync(ravi, "device-b", ["joingame"]);
        // Registering the same device again with null topics keeps the ones it had, as the
        // TopicsAsync check below shows.
        await Data.Notices.RegisterDeviceAsync(ravi, "device-b", null);
        var news = new NoticeMessage(NoticeTopics.Promotion, "Diwali", "Bonus", new Dictionary<string, string> { ["click"] = "https://example.in" });

        // The count is 1 because only asha's device asked for the promotion topic.
        Assert.Equal(1, await Data.Notices.BroadcastAsync(news));
        Assert.NotNull(await Data.Notices.SendAsync(ravi, news with { Topic = NoticeTopics.Wallet }, "deposit:7", TimeSpan.FromHours(1)));
        // The key "deposit:7" is used up by the call before, so the repeat returns null and sends
        // nothing.
        Assert.Null(await Data.Notices.SendAsync(ravi, news with { Topic = NoticeTopics.Wallet }, "deposit:7"));

        Assert.Equal(["joingame"], await Data.Notices.TopicsAsync(ravi));
        var pending = Assert.Single(await Data.Notices.PendingForAsync(asha));
        Assert.Contains("https://example.in", pending.Data, StringComparison.Ordinal);
        Assert.True(await Data.Notices.MarkDeliveredAsync(pending.Id));
        Assert.Empty(await Data.Notices.PendingForAsync(asha));
        // Ravi's notice was given one hour and never marked delivered, so it is its expiry that
        // removes it.
        Clock.Advance(TimeSpan.FromHours(2));
        Assert.Empty(await Data.Notices.PendingForAsync(ravi));
    }

    [Fact]
    public async Task Reports_keep_a_day_quota_per_player_and_per_address_and_developer_marks_come_and_go()
    {
        long asha = await PlayerWithDepositAsync("9300000021", 0);
        long ravi = await PlayerWithDepositAsync("9300000022", 0);
        // Both limits are reached in turn. Asha's third report breaks PerPlayer (2). Ravi's first
        // is the third from the shared address and passes; his second would be the fourth, so
        // PerAddress (3) refuses it although he has sent only one. Refused reports are not stored,
        // which leaves 3.
        var quota = new ReportQuota(PerPlayer: 2, PerAddress: 3);
        static ProblemReport Report(long player) => new() { PlayerId = player, Address = "10.0.0.1", Message = "m", Device = "d", Log = "l" };

        Assert.NotNull(await Data.Reports.TryAddAsync(Report(asha), quota));
        Assert.NotNull(await Data.Reports.TryAddAsync(Report(asha), quota));
        Assert.Null(await Data.Reports.TryAddAsync(Report(asha), quota));
        Assert.NotNull(await Data.Reports.TryAddAsync(Report(ravi), quota));
        Assert.Null(await Data.Reports.TryAddAsync(Report(ravi), quota));
        Assert.Equal(3, (await Data.Reports.LatestAsync()).Count);

        long staff = (await Data.Operators.CreateAsync("desk.ops", "unused", "unused"))!.Value;
        Assert.True(await Data.Developers.SetAsync(asha, staff, developer: true));
        // SetAsync returns whether the mark changed, so setting it again gives false.
        Assert.False(await Data.Developers.SetAsync(asha, staff, developer: true));
        Assert.True(await Data.Developers.IsDeveloperAsync(asha));
        Assert.False(await Data.Developers.IsDeveloperAsync(ravi));
        Assert.True(await Data.Developers.SetAsync(asha, staff, developer: false));
        Assert.False(await Data.Developers.IsDeveloperAsync(asha));
    }
}

public sealed class DeskDataOnSqlite : DeskDataTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => Task.FromResult(SqliteOptions());
}

/// <summary>
/// xUnit passes in the cluster and does not run the classes of one collection in parallel with each
/// other.
/// </summary>
[Collection(PostgresGroup.Name)]
public sealed class DeskDataOnPostgres(PostgresCluster cluster) : DeskDataTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => PostgresOptions(cluster);
}
