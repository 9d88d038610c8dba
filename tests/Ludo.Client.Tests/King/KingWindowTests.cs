/*
 * Prepares King tables on an in-process backend, then runs the built desktop program against it
 * and checks the two screenshots it saves. A headless client first registers and funds the player
 * the program will sign in as. Two more players and the tables are written straight to the data
 * layer, which needs the accounts and money in place before a table is posted or accepted. The
 * program runs as a separate process, so its printed output and image files are the evidence.
 */
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Tests.Support;
using Ludo.Data;
using Ludo.Data.Accounts;
using Ludo.Data.King;
using Ludo.Data.Ledger;
using Ludo.Desktop.Backend;
using Ludo.TestSupport;
using Ludo.TestSupport.Browser;

using Microsoft.Extensions.DependencyInjection;

using SkiaSharp;

namespace Ludo.Client.Tests.King;

/// <summary>
/// The King tables and a table's room code in the desktop program's real window, against servers the test sets up:
/// the player's own open table, another player's open table, and a matched one with its room code.
/// </summary>
[Collection(nameof(DesktopWindows))]
public sealed class KingWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private const string Mobile = "9876530001";

    /// <summary>
    /// Holds the program's data folder and the screenshots for one test, and goes with them on
    /// disposal.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("king-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task The_window_shows_the_king_tables_and_a_matched_table_with_its_room_code()
    {
        await using var backend = await LobbyHarness.BackendAsync();
        long player;
        // The block disposes of the headless client before the window opens, while the backend
        // stays up for the program to join.
        await using (var headless = LobbyHarness.Beside(backend))
        {
            await headless.ConnectAsync();
            headless.OpenLobby();
            await headless.SignInAsync(Mobile);
            await headless.DepositAsync(1000);
            player = headless.Player.User!.id;
        }

        LudoData data = backend.Services.GetRequiredService<LudoData>();
        KingRules rules = backend.Services.GetRequiredService<KingRules>();
        long meera = await FundedPlayerAsync(data, "9876530002", "Meera Iyer");
        long ravi = await FundedPlayerAsync(data, "9876530003", "Ravi Kumar");
        // Amounts are in paise with the last two digits set apart, so 500_00 is 500 rupees.
        // Meera's table must be accepted before its code is set, and she sets it as the creator.
        long matched = (await data.King.PostAsync(meera, 500_00, rules)).Table!.Id;
        Assert.True((await data.King.AcceptAsync(matched, player)).Ok);
        Assert.True((await data.King.SetCodeAsync(matched, meera, "40512377")).Ok);
        Assert.True((await data.King.PostAsync(ravi, 250_00, rules)).Ok);
        // The player's stakes come to 500 and 100 rupees, within the 1000 deposited.
        Assert.True((await data.King.PostAsync(player, 100_00, rules)).Ok);

        // The window asks for a new code: the servers' clock passes the wait between two codes.
        backend.Clock.Advance(TimeSpan.FromSeconds(70));
        string list = Path.Combine(_folder, "king-tables.png");
        string room = Path.Combine(_folder, "king-room.png");
        // The separate process learns the server's address and the player from its arguments, and
        // the link's keys from environment variables; the outbox path is where it finds the
        // sign-in code.
        string output = await BuiltProgram.RunAsync(display, BuiltProgram.Desktop(),
            ["--server", backend.BaseUrl, "--sign-in", Mobile, "--outbox", backend.OutboxPath, "--data", Path.Combine(_folder, "player"),
             "--screenshot-king-tables", list, "--screenshot-king-room", room],
            TimeSpan.FromMinutes(3),
            new Dictionary<string, string>
            {
                [RemoteServer.SecretVariable] = backend.Client.secretKey,
                [RemoteServer.LayersVariable] = "gzip,aes",
                [RemoteServer.LayerKeyVariable] = backend.Client.encryptKey,
            });

        Assert.Contains("SCRIPT SCREENSHOT " + list, output, StringComparison.Ordinal);
        Assert.Contains("SCRIPT SCREENSHOT " + room, output, StringComparison.Ordinal);
        using SKBitmap listShot = SKBitmap.Decode(list);
        using SKBitmap roomShot = SKBitmap.Decode(room);
        // A failed rendering has few colours, so more than 200 distinct ones show that the screen
        // was drawn.
        Assert.True(listShot.Pixels.Distinct().Count() > 200, "the King tables screenshot is nearly blank");
        // Equal images would mean the program never moved from the list to the room.
        Assert.NotEqual(listShot.Pixels, roomShot.Pixels);
        // The test's own folder is deleted afterwards, so copies go to the shared screenshot
        // folder, replacing those of an earlier run.
        string kept = Directory.CreateDirectory(HeadlessBrowser.ScreenshotFolder).FullName;
        File.Copy(list, Path.Combine(kept, "king-tables.png"), overwrite: true);
        File.Copy(room, Path.Combine(kept, "king-room.png"), overwrite: true);
    }

    /// <summary>
    /// Creates an account and its money without a client, as these players only need to own tables.
    /// </summary>
    private static async Task<long> FundedPlayerAsync(LudoData data, string mobile, string name)
    {
        PlayerAccount account = await data.Database.WriteAsync(session =>
            data.Players.CreateAsync(session, new PlayerAccount { UserName = mobile, MobileNo = mobile, FullName = name }));
        // The two legs cancel out, -1,000 and +1,000 rupees, so the ledger stays balanced; the
        // mobile number makes the posting's key different for each player.
        await data.Ledger.PostAsync(new LedgerPosting("test-deposit:" + mobile, "deposit", "test deposit",
        [
            new LedgerLeg(LedgerAccount.GatewayClearing, -1_000_00),
            new LedgerLeg(LedgerAccount.Player(account.Id, LedgerAccountKind.Deposit), 1_000_00),
        ]));
        return account.Id;
    }
}
