/*
 * Runs the built desktop program against servers hosted inside the test, then checks both sides:
 * the program's screenshots and the records the servers kept. The servers share a fake clock that
 * the test moves from yesterday to today, so that a finished lottery day exists before the new
 * player signs in. The program writes its pictures and player data to a temporary folder, and the
 * pictures are copied elsewhere before Dispose deletes it.
 */
using Ludo.Client.Tests.Support;
using Ludo.Data;
using Ludo.Data.Rewards;
using Ludo.TestSupport;
using Ludo.TestSupport.Browser;

using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

using SkiaSharp;

namespace Ludo.Client.Tests.Rewards;

/// <summary>A new player takes the day's rewards in the desktop program's real window: the ladder, the wheel mid-spin and the lottery.</summary>
[Collection(nameof(DesktopWindows))]
public sealed class RewardsWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private const string Mobile = "9876540001";

    private readonly VirtualDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("rewards-window-").FullName;

    public RewardsWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Builds the finished day straight through the data layer: an account, a paid deposit, a stake
    /// and its settlement, then the commitment to the lottery seed. The clock moves last, because
    /// everything before it must be stamped with the earlier day.
    /// </summary>
    private static async Task YesterdaysWinnerAsync(LudoData data, FakeTimeProvider clock)
    {
        var ravi = await data.Database.WriteAsync(session => data.Players.CreateAsync(
            session, new Data.Accounts.PlayerAccount { UserName = "9876540002", MobileNo = "9876540002", FullName = "Ravi Kumar", Image = "default-user" }));
        // Amounts are in hundredths of a rupee, so 20,000 is ₹200, enough to cover the ₹100 stake
        // held below.
        var order = await data.Payments.CreateAsync(ravi.Id, 20_000);
        await data.Payments.ReportAsync(order.OrderId, paid: true, "txn-ravi");
        await data.Escrow.HoldAsync("yesterday", [new Data.Escrow.RoomStake(ravi.Id, 10_000)]);
        await data.Escrow.SettleAsync("yesterday", [new Data.Escrow.RoomPrize(ravi.Id, 10_000)]);
        // Taken before the clock advances, so the seed is committed for the day the stake was
        // made.
        var day = IndiaDay.Of(clock.GetUtcNow());
        await data.Rewards.Lottery.CommitAsync(day, "yesterdays-seed", Protocol.Rewards.DrawCheck.SeedCommitment("yesterdays-seed"));
        clock.Advance(TimeSpan.FromDays(1));
    }

    [Fact]
    public async Task A_new_player_claims_the_bonus_and_a_spin_each_paid_once_and_sees_the_lottery()
    {
        // Yesterday on the servers' clock another player staked ₹100 and so holds yesterday's ticket, drawn today.
        var clock = new FakeTimeProvider(TimeProvider.System.GetUtcNow() - TimeSpan.FromDays(1));
        await using var backend = await InProcessBackend.StartAsync(new() { Udp = false, Clock = clock });
        LudoData data = backend.Services.GetRequiredService<LudoData>();
        await YesterdaysWinnerAsync(data, clock);
        string shots = Path.Combine(_folder, "shots");
        string output = await BuiltProgram.RunAsync(_display, BuiltProgram.Desktop(),
            ["--server", backend.BaseUrl, "--sign-in", Mobile, "--outbox", backend.OutboxPath, "--data", Path.Combine(_folder, "player"),
             "--screenshot-rewards", shots],
            TimeSpan.FromMinutes(3), backend.DesktopEnvironment);

        // The names are in the order the comparisons at the end rely on: ladder, wheel, lottery.
        string[] names = ["bonus-ladder.png", "spinner-mid-spin.png", "lottery.png"];
        foreach (string name in names)
        {
            Assert.Contains("SCRIPT SCREENSHOT " + Path.Combine(shots, name), output, StringComparison.Ordinal);
        }

        long player = (await data.Players.FindByMobileAsync(Mobile))!.Id;
        var lines = await data.Ledger.StatementAsync(player);
        Assert.Single(lines, line => line.TransactionKind == "daily-bonus");
        // A spin pays into the ledger, leaves a pending cashback or pays nothing, so the two
        // counts together may be 0 or 1. A sum of 2 would mean that it paid twice.
        Assert.True(lines.Count(line => line.TransactionKind == "spin-prize") + (await data.Rewards.Cashbacks.PendingAsync(player)).Count <= 1);
        // The spin is looked up under the servers' current Indian day, not the machine's date, and
        // must carry a claim time.
        Assert.NotNull((await data.Rewards.Spins.ForDayAsync(player, IndiaDay.Of(backend.Clock.GetUtcNow())))!.ClaimedAt);
        // The wallet total has to equal the sum of the player's ledger lines, whatever the spin
        // happened to pay.
        Assert.Equal(lines.Sum(line => line.Amount), (await data.Ledger.WalletAsync(player)).Total);
        string kept = Directory.CreateDirectory(HeadlessBrowser.ScreenshotFolder).FullName;
        var pictures = new List<SKColor[]>();
        foreach (string name in names)
        {
            using SKBitmap shot = SKBitmap.Decode(Path.Combine(shots, name));
            // A window that failed to draw would hold few colours, so more than 200 distinct ones
            // are required.
            Assert.True(shot.Pixels.Distinct().Count() > 200, name + " is nearly blank");
            pictures.Add(shot.Pixels);
            File.Copy(Path.Combine(shots, name), Path.Combine(kept, name), overwrite: true);
        }

        // Pixel arrays are compared by content, so two screenshots of the same unchanged screen
        // would fail here.
        Assert.NotEqual(pictures[0], pictures[1]);
        Assert.NotEqual(pictures[1], pictures[2]);
    }
}
