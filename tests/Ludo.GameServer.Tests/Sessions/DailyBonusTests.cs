/*
 * Claims the daily bonus through a DailyBonus on a SQLite database and checks the amounts in the
 * player's bonus wallet. Each test gets its own folder, database, player and fake clock, and a
 * restart is played by building a second DailyBonus over the same data. What has been claimed must
 * therefore be read from the database and not from the object.
 */
using Ludo.Data;
using Ludo.Data.Database;
using Ludo.Data.Ledger;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Sessions;

using Microsoft.Extensions.Time.Testing;

namespace Ludo.GameServer.Tests.Sessions;

/// <summary>The daily bonus on the real database, on a manual clock: one payment per player per India day, kept across restarts.</summary>
public sealed class DailyBonusTests : IAsyncLifetime
{
    /// <summary>
    /// 330 minutes is the offset of 5:30, so the starting noon in India is 06:30 UTC.
    /// </summary>
    private static readonly TimeSpan India = TimeSpan.FromMinutes(330);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ludo-bonus-" + Guid.NewGuid().ToString("N"));
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 12, 1, 12, 0, 0, India));
    private LudoData _data = null!;
    private long _player;

    public async Task InitializeAsync()
    {
        _data = await LudoData.OpenAsync(new DatabaseOptions { Provider = DatabaseProvider.Sqlite, Directory = _folder }, _clock);
        _player = (await _data.Database.WriteAsync(session => _data.Players.CreateAsync(
            session, new Data.Accounts.PlayerAccount { UserName = "9876500001", MobileNo = "9876500001" }))).Id;
    }

    public async Task DisposeAsync()
    {
        // Runs after each test, so the ledger totals must be sound whatever the test posted.
        Assert.True((await _data.Ledger.TotalsAsync()).IsSound);
        await _data.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    private DailyBonus Bonus() => new(new GameServerOptions(), new LudoDataBacking(_data), _clock);

    private async Task<long> BonusPaiseAsync() => (await _data.Ledger.WalletAsync(_player)).Bonus;

    [Fact]
    public async Task A_second_claim_the_same_day_pays_nothing_even_after_a_restart()
    {
        DailyBonus bonus = Bonus();
        Assert.True((await bonus.OfferAsync(_player, default)).GetBool("dailyBonus"));

        Assert.True((await bonus.ClaimAsync(_player, bonus.Day, default)).Ok);
        long paid = await BonusPaiseAsync();
        Assert.True(paid > 0);
        // A refused claim comes back with Ok false rather than as an exception, and the wallet and
        // statement checks below show that it posted nothing.
        Assert.False((await bonus.ClaimAsync(_player, bonus.Day, default)).Ok);

        DailyBonus restarted = Bonus();
        Assert.False((await restarted.OfferAsync(_player, default)).GetBool("dailyBonus"));
        Assert.False((await restarted.ClaimAsync(_player, restarted.Day, default)).Ok);
        Assert.Equal(paid, await BonusPaiseAsync());
        IReadOnlyList<StatementLine> lines = await _data.Ledger.StatementAsync(_player);
        Assert.Single(lines, line => line.TransactionKind == "daily-bonus");
    }

    [Fact]
    public async Task One_second_before_and_at_midnight_in_India_are_two_days_with_a_claim_each()
    {
        // This is 18:29:59 UTC. The next second is midnight in India but still 1 December in UTC,
        // so days counted in UTC would not change here.
        _clock.SetUtcNow(new DateTimeOffset(2026, 12, 1, 23, 59, 59, India));
        DailyBonus bonus = Bonus();
        int first = bonus.Day;
        Assert.True((await bonus.ClaimAsync(_player, first, default)).Ok);

        _clock.Advance(TimeSpan.FromSeconds(1));
        int second = bonus.Day;
        // Days run from 1 to 7 and then start over: 3 is followed by 4, and 7 % 7 + 1 gives 1.
        Assert.Equal(first % 7 + 1, second);
        // Claiming yesterday's number is refused and must not use up the new day, which is still
        // on offer and claimed next.
        Assert.False((await bonus.ClaimAsync(_player, first, default)).Ok);
        Assert.True((await bonus.OfferAsync(_player, default)).GetBool("dailyBonus"));
        Assert.True((await bonus.ClaimAsync(_player, second, default)).Ok);

        var options = new GameServerOptions();
        // Days count from 1 and the amounts from index 0, hence the - 1.
        Assert.Equal(Money.ToPaise(options.DailyBonus[first - 1] + options.DailyBonus[second - 1]), await BonusPaiseAsync());
    }
}
