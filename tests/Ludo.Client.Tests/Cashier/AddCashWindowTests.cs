/*
 * Runs the built desktop program on a virtual display and checks the add-cash flow from outside.
 * Command-line options make the program sign in, add cash and save two screenshots, while the test
 * supplies the backend and its outbox. Afterwards the printed output, the ledger and the pictures
 * are compared with what a deposit of ₹100 should leave behind.
 */
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Tests.Support;
using Ludo.Data;
using Ludo.Data.Ledger;
using Ludo.TestSupport;
using Ludo.TestSupport.Browser;

using Microsoft.Extensions.DependencyInjection;

using SkiaSharp;

namespace Ludo.Client.Tests.Cashier;

/// <summary>A new player adds cash in the desktop program's real window, against servers the test sets up.</summary>
[Collection(nameof(DesktopWindows))]
public sealed class AddCashWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private const string Mobile = "9876530001";

    private readonly VirtualDisplay _display;
    /// <summary>
    /// Holds the program's data and the screenshots of this test instance, and is deleted with
    /// everything in it on Dispose.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("add-cash-window-").FullName;

    public AddCashWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_new_player_adds_100_through_the_add_cash_screen_and_the_wallet_shows_the_split()
    {
        await using var backend = await LobbyHarness.BackendAsync();
        string addCash = Path.Combine(_folder, "add-cash.png");
        string wallet = Path.Combine(_folder, "wallet.png");
        // The outbox path lets the program find the sign-in code the backend wrote. Three minutes
        // is the limit for the whole run.
        string output = await BuiltProgram.RunDesktopAsync(_display, backend,
            ["--sign-in", Mobile, "--outbox", backend.OutboxPath, "--data", Path.Combine(_folder, "player"),
             "--screenshot-add-cash", addCash, "--screenshot-wallet", wallet],
            TimeSpan.FromMinutes(3));

        Assert.Contains("SCRIPT SCREENSHOT " + addCash, output, StringComparison.Ordinal);
        Assert.Contains("SCRIPT SCREENSHOT " + wallet, output, StringComparison.Ordinal);
        LudoData data = backend.Services.GetRequiredService<LudoData>();
        long player = (await data.Players.FindByMobileAsync(Mobile))!.Id;
        // Read from the ledger, not the screen: 7,813 paise of deposit and 2,187 of bonus, with
        // the other two balances at zero.
        Assert.Equal(new WalletBalances(Money.ToPaise(78.13m), 0, Money.ToPaise(21.87m), 0), await data.Ledger.WalletAsync(player));
        using SKBitmap addCashShot = SKBitmap.Decode(addCash);
        using SKBitmap walletShot = SKBitmap.Decode(wallet);
        // A blank window would have a handful of colours; more than 200 distinct ones means
        // something was drawn.
        Assert.True(addCashShot.Pixels.Distinct().Count() > 200, "the add-cash screenshot is nearly blank");
        // Equal pixels would mean that the screen had not changed between the two shots.
        Assert.NotEqual(addCashShot.Pixels, walletShot.Pixels);
        // Copied out of the temporary folder, which Dispose removes, so the pictures can be looked
        // at after the run.
        string kept = Directory.CreateDirectory(HeadlessBrowser.ScreenshotFolder).FullName;
        File.Copy(addCash, Path.Combine(kept, "add-cash.png"), overwrite: true);
        File.Copy(wallet, Path.Combine(kept, "wallet-after-add-cash.png"), overwrite: true);
    }
}
