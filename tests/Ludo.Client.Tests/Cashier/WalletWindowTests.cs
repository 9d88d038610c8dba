/*
 * Runs the desktop program once against servers living in the test process and checks the two
 * pictures it saves, the wallet and the withdrawal preview. A headless client on the same servers
 * first builds the player's state: sign-in, a win, approved KYC records and a withdrawal request.
 * The desktop program then signs in with the same mobile number, so what it shows has to come from
 * the servers. Working files stay in a temporary folder, and the pictures are copied to the
 * screenshot folder once the checks have passed.
 */
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Tests.Support;
using Ludo.Data;
using Ludo.Data.Kyc;
using Ludo.Data.Withdrawals;
using Ludo.TestSupport;
using Ludo.TestSupport.Browser;

using Microsoft.Extensions.DependencyInjection;

using SkiaSharp;

namespace Ludo.Client.Tests.Cashier;

/// <summary>The wallet and the withdrawal preview in the desktop program's real window, against servers the test sets up.</summary>
[Collection(nameof(DesktopWindows))]
public sealed class WalletWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private const string Mobile = "9876520001";

    private readonly VirtualDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("wallet-window-").FullName;

    public WalletWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    /// <summary>
    /// xUnit builds a new instance for each test and disposes it even after a failure, so the
    /// pictures and the player's data folder vanish here unless they were copied out first.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task The_window_shows_the_wallet_and_the_withdrawal_preview_of_a_verified_winner_with_a_pending_request()
    {
        await using var backend = await LobbyHarness.BackendAsync();
        // The inner scope ends the headless client before the desktop program starts, so the
        // player is not signed in from both at once.
        await using (var headless = LobbyHarness.Beside(backend))
        {
            await headless.ConnectAsync();
            headless.OpenLobby();
            await headless.SignInAsync(Mobile);
            await headless.WinAsync(1050);
            LudoData data = backend.Services.GetRequiredService<LudoData>();
            long player = headless.Player.User!.id;
            // Approval comes before the request below, which pays out to the same UPI address and
            // name that are approved here.
            await ApproveAsync(data, player);
            // An earlier request, so the window shows the list with the figures the service worked out.
            await data.Withdrawals.RequestAsync(new WithdrawalRequest(player, 200_00, PayoutMethod.Upi, "asha@okbank", "", "Asha Rao"));
        }

        // The window asks for a new code: the servers' clock passes the wait between two codes.
        backend.Clock.Advance(TimeSpan.FromSeconds(70));
        string wallet = Path.Combine(_folder, "wallet.png");
        string withdrawal = Path.Combine(_folder, "withdrawal.png");
        string output = await BuiltProgram.RunDesktopAsync(_display, backend,
            ["--sign-in", Mobile, "--outbox", backend.OutboxPath, "--data", Path.Combine(_folder, "player"),
             "--screenshot-wallet", wallet, "--screenshot-withdrawal", withdrawal],
            TimeSpan.FromMinutes(3));

        Assert.Contains("SCRIPT SCREENSHOT " + wallet, output, StringComparison.Ordinal);
        Assert.Contains("SCRIPT SCREENSHOT " + withdrawal, output, StringComparison.Ordinal);
        using SKBitmap walletShot = SKBitmap.Decode(wallet);
        using SKBitmap withdrawalShot = SKBitmap.Decode(withdrawal);
        // Counting distinct colours tells a drawn screen from an empty one: a plain background
        // with little on it stays far below 200.
        Assert.True(walletShot.Pixels.Distinct().Count() > 200, "the wallet screenshot is nearly blank");
        // The pixel arrays are compared by content, so this fails if both files hold the same
        // screen.
        Assert.NotEqual(walletShot.Pixels, withdrawalShot.Pixels);
        File.Copy(wallet, Path.Combine(ScreenshotFolder(), "wallet.png"), overwrite: true);
        File.Copy(withdrawal, Path.Combine(ScreenshotFolder(), "withdrawal-preview.png"), overwrite: true);
    }

    private static async Task ApproveAsync(LudoData data, long player)
    {
        foreach (KycRecord record in new[]
        {
            new KycRecord { PlayerId = player, Kind = KycKind.Pan, Number = "ABCPE1234F", Name = "Asha Rao", Dob = "05/08/1995" },
            new KycRecord { PlayerId = player, Kind = KycKind.Upi, Number = "asha@okbank" },
        })
        {
            // Submitting returns the stored record, whose id the review needs, so each record is
            // approved before the next is submitted.
            KycSubmitted submitted = await data.Kyc.SubmitAsync(record);
            await data.Kyc.ReviewAsync(submitted.Record!.Id, approve: true, "Checked");
        }
    }

    // Kept with the test run's results so the pictures can be looked at.
    private static string ScreenshotFolder() => Directory.CreateDirectory(HeadlessBrowser.ScreenshotFolder).FullName;
}
