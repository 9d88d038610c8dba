using System.Globalization;

using Ludo.Data;
using Ludo.Data.Escrow;
using Ludo.Data.Ledger;
using Ludo.EndToEnd.Tests.Client;
using Ludo.EndToEnd.Tests.Servers;
using Ludo.GameServer.Backing;
using Ludo.Rules;
using Ludo.TestSupport;

using SkiaSharp;

namespace Ludo.EndToEnd.Tests;

/// <summary>
/// Two clients, each in its own process, against <c>Ludo.Server</c> in its own process: a paid two-seat
/// CASH match played to the end by a headless client and the desktop program in a window on a virtual
/// display, and the same match between two headless clients with the server killed half way, which the
/// restarted server plays on to its result.
/// Each database gets a subclass.
/// </summary>
public abstract class PaidMatchScenarios(VirtualDisplay display) : IDisposable
{
    private const int DepositRupees = 100;
    private static readonly TimeSpan s_step = TimeSpan.FromMinutes(3);
    private static readonly TimeSpan s_match = TimeSpan.FromMinutes(8);

    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-e2e-match-").FullName;

    /// <summary>Where the window client's result screenshot is kept after the run.</summary>
    public static string ArtefactFolder => Path.Combine(AppContext.BaseDirectory, "TestResults", "artefacts");

    /// <summary>A PostgreSQL connection string for a fresh database, or null for SQLite.</summary>
    protected abstract Task<string?> DatabaseAsync();

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
            // The window client's folder still held for a moment after it ended; the temp folder is left behind.
        }

        GC.SuppressFinalize(this);
    }

    [Fact]
    public async Task Two_clients_play_a_paid_match_to_the_end_and_the_money_journal_and_dice_all_check_out()
    {
        await using var server = await ServerProcess.StartAsync(await DatabaseAsync());
        await using var first = await SignedInClientAsync(server);
        string shotPath = Path.Combine(_folder, "result.png");
        await using var second = await SignedInAsync(ClientProcess.StartDesktop(server, DepositRupees, display, _folder, shotPath));
        await using var data = await server.OpenDataAsync();
        var (firstId, secondId) = await AccountsAsync(data, first, second);
        var before = await MoneyView.ReadAsync(data, firstId, secondId);

        var (room, fee, prize) = await JoinSameRoomAsync(first, second);

        string firstResult = await first.ExpectAsync(ClientReport.Result, s_match);
        string secondResult = await second.ExpectAsync(ClientReport.Result, s_step);
        Assert.Equal(["lost", "won"], new[] { firstResult, secondResult }.Order());
        string[] fairness = (await first.ExpectAsync(ClientReport.Fairness, s_step)).Split(' ');
        Assert.Equal(fairness, (await second.ExpectAsync(ClientReport.Fairness, s_step)).Split(' '));
        // The window's board checked the dice itself and says so over its result screen.
        Assert.StartsWith("Verified · ", await second.ExpectAsync(ClientReport.Badge, s_step), StringComparison.Ordinal);

        var after = await MoneyView.ReadAsync(data, firstId, secondId);
        var (winner, loser) = firstResult == "won" ? (after.First - before.First, after.Second - before.Second) : (after.Second - before.Second, after.First - before.First);
        long tds = after.Tds - before.Tds;
        Assert.Equal(-fee, loser);
        Assert.Equal(prize - fee, winner + tds);
        Assert.Equal((2 * fee) - prize, after.House - before.House);
        Assert.True((await data.Ledger.TotalsAsync()).IsSound);
        Assert.Equal(0, await MoneyView.HeldAsync(data));

        var journal = await data.Journal.ReadAsync(room);
        AuditReport audit = JournalAudit.Replay(room, [.. journal.Select(r => new JournalEntry(r.Kind, r.Payload))]);
        Assert.True(audit.Valid, audit.Reason);

        // The seed revealed at the end reproduces every roll the clients were shown, against the hash shown at the start.
        int[] rolls = [.. fairness[2].Split(',').Select(r => int.Parse(r, CultureInfo.InvariantCulture))];
        Assert.NotEmpty(rolls);
        FairnessReport fair = FairDiceVerifier.Verify(fairness[1], fairness[0], room, rolls);
        Assert.True(fair.Valid, fair.Reason);

        await KeepResultScreenshotAsync(second, shotPath);
    }

    /// <summary>
    /// The window client saved its result screen and ended cleanly; the picture is a real frame of the
    /// window's size, not a blank one, and is kept as the run's artefact.
    /// </summary>
    private async Task KeepResultScreenshotAsync(ClientProcess window, string shotPath)
    {
        string[] shot = (await window.ExpectAsync(ClientReport.Screenshot, s_step)).Split(' ');
        Assert.Equal(shotPath, string.Join(' ', shot[..^2]));
        Assert.Equal(0, await window.ExitCodeAsync(s_step));
        Directory.CreateDirectory(ArtefactFolder);
        string kept = Path.Combine(ArtefactFolder, GetType().Name + "-result.png");
        File.Copy(shotPath, kept, overwrite: true);

        using var image = SKBitmap.Decode(kept);
        Assert.NotNull(image);
        int width = int.Parse(shot[^2], CultureInfo.InvariantCulture);
        int height = int.Parse(shot[^1], CultureInfo.InvariantCulture);
        Assert.True(width >= 180 && height >= 320, $"window {width}x{height}");
        Assert.Equal((width, height), (image.Width, image.Height));
        int colours = image.Pixels.Distinct().Take(100).Count();
        Assert.True(colours >= 100, $"the result screenshot has only {colours} colours");
    }

    [Fact]
    public async Task A_server_killed_mid_match_plays_the_match_on_after_its_restart_and_pays_one_prize_once()
    {
        await using var server = await ServerProcess.StartAsync(await DatabaseAsync());
        await using var first = await SignedInClientAsync(server);
        await using var second = await SignedInClientAsync(server);
        long firstId, secondId;
        MoneyView before;
        await using (var data = await server.OpenDataAsync())
        {
            (firstId, secondId) = await AccountsAsync(data, first, second);
            before = await MoneyView.ReadAsync(data, firstId, secondId);
        }

        var (room, fee, prize) = await JoinSameRoomAsync(first, second);
        await first.ExpectAsync(ClientReport.Turn, s_step);
        await second.ExpectAsync(ClientReport.Turn, s_step);
        await using (var data = await server.OpenDataAsync())
        {
            var playing = await MoneyView.ReadAsync(data, firstId, secondId);
            Assert.Equal((before.First - fee, before.Second - fee), (playing.First, playing.Second));
            Assert.Equal(2 * fee, await MoneyView.HeldAsync(data));
        }

        await server.KillAsync();
        string firstLost = await first.ExpectAsync(ClientReport.Lost, s_step);
        await second.ExpectAsync(ClientReport.Lost, s_step);
        Assert.Contains("disconnected", firstLost, StringComparison.OrdinalIgnoreCase);
        await server.RestartAsync();

        // Signed in again, both boards take the same match up where it stood and play it to its end.
        Assert.Equal("on the board of " + room, await first.ExpectAsync(ClientReport.Back, s_step));
        Assert.Equal("on the board of " + room, await second.ExpectAsync(ClientReport.Back, s_step));
        string firstResult = await first.ExpectAsync(ClientReport.Result, s_match);
        string secondResult = await second.ExpectAsync(ClientReport.Result, s_step);
        Assert.Equal(["lost", "won"], new[] { firstResult, secondResult }.Order());

        await using (var data = await server.OpenDataAsync())
        {
            var after = await MoneyView.ReadAsync(data, firstId, secondId);
            var (winner, loser) = firstResult == "won" ? (after.First - before.First, after.Second - before.Second) : (after.Second - before.Second, after.First - before.First);
            Assert.Equal(-fee, loser);
            Assert.Equal(prize - fee, winner + (after.Tds - before.Tds));
            Assert.Equal((2 * fee) - prize, after.House - before.House);
            // One hold of both stakes, one close paying the one prize, nothing left: however often it was tried.
            Assert.Equal(new EscrowPostings(1, 1, 0), await data.Escrow.PostingsAsync(room));
            Assert.Equal(0, await MoneyView.HeldAsync(data));
            Assert.True((await data.Ledger.TotalsAsync()).IsSound);
            Assert.Equal(0, await data.Escrow.RefundOpenRoomsAsync());

            var journal = await data.Journal.ReadAsync(room);
            Assert.Single(journal, r => r.Kind == "resume");
            AuditReport audit = JournalAudit.Replay(room, [.. journal.Select(r => new JournalEntry(r.Kind, r.Payload))]);
            Assert.True(audit.Valid, audit.Reason);
        }
    }

    /// <summary>
    /// Starts a headless client and waits until it has signed in and deposited. Clients sign in one at a
    /// time, so the accounts are read in a known order.
    /// </summary>
    private static Task<ClientProcess> SignedInClientAsync(ServerProcess server) => SignedInAsync(ClientProcess.Start(server, DepositRupees));

    /// <summary>Waits until a started client has signed in and deposited; one that fails is ended.</summary>
    private static async Task<ClientProcess> SignedInAsync(ClientProcess client)
    {
        try
        {
            await client.ExpectAsync(ClientReport.Ready, s_step);
            return client;
        }
        catch
        {
            await client.DisposeAsync();
            throw;
        }
    }

    private static async Task<(long First, long Second)> AccountsAsync(LudoData data, ClientProcess first, ClientProcess second)
    {
        var a = await data.Players.FindByMobileAsync(first.MobileNo) ?? throw new InvalidOperationException("no account for " + first.MobileNo);
        var b = await data.Players.FindByMobileAsync(second.MobileNo) ?? throw new InvalidOperationException("no account for " + second.MobileNo);
        // GST comes out of the deposit and back as bonus: what the player can play with is what was paid.
        Assert.True((await data.Ledger.WalletAsync(a.Id)).Total >= Money.ToPaise(DepositRupees));
        return (a.Id, b.Id);
    }

    /// <summary>Both join the first two-seat CASH table, one after the other, and land in the same room.</summary>
    private static async Task<(string Room, long Fee, long Prize)> JoinSameRoomAsync(ClientProcess first, ClientProcess second)
    {
        await first.JoinAsync();
        string[] table = (await first.ExpectAsync(ClientReport.Table, s_step)).Split(' ');
        string room = await first.ExpectAsync(ClientReport.Room, s_step);
        await second.JoinAsync();
        Assert.Equal(table, (await second.ExpectAsync(ClientReport.Table, s_step)).Split(' '));
        Assert.Equal(room, await second.ExpectAsync(ClientReport.Room, s_step));
        long fee = Money.ToPaise(decimal.Parse(table[1], CultureInfo.InvariantCulture));
        long prize = Money.ToPaise(decimal.Parse(table[2], CultureInfo.InvariantCulture));
        Assert.True(prize > 0 && prize < 2 * fee, $"table {table[0]}: fee {fee}, prize {prize}");
        return (room, fee, prize);
    }
}
