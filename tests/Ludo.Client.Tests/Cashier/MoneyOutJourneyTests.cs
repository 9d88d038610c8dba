using System.Globalization;
using System.Text.RegularExpressions;

using Ludo.Client.Cashier.Kyc;
using Ludo.Client.Cashier.Withdrawals;
using Ludo.Client.Match.Autoplay;
using Ludo.Client.PrivateTables;
using Ludo.Client.Scripted;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Ui.Dialogs;
using Ludo.Data;
using Ludo.Data.Kyc;
using Ludo.Data.Ledger;
using Ludo.Data.Rewards;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Web;
using Ludo.TestSupport.Browser;
using Ludo.WebService.Ops;
using Ludo.WebService.Payouts;

using Microsoft.Extensions.DependencyInjection;

using OpenQA.Selenium;

using static Ludo.Client.Tests.PrivateTables.PrivateTableSteps;

namespace Ludo.Client.Tests.Cashier;

/// <summary>
/// The road from a win to the bank, on the real servers with verifications left to the operator: two friends play
/// a ₹100 private table to its end; the winner sends a UPI address and a PAN card from the verification screens; an
/// operator approves both in the back office in a real browser; the winner withdraws the winnings from the
/// withdrawal screen; the payout goes out and is confirmed. The tax and charge the screen showed are what the
/// ledger booked, what the payout outbox sent and what the tax statement lists, to the paisa.
/// </summary>
public sealed partial class MoneyOutJourneyTests(HeadlessBrowser browser) : IClassFixture<HeadlessBrowser>
{
    private const int DepositRupees = 150;
    private const decimal Fee = 100m;
    private const string OperatorName = "meera.ops";
    private const string OperatorPassword = "a long operator passphrase";

    [Fact]
    public async Task A_winner_verified_in_the_back_office_withdraws_and_screen_ledger_outbox_and_tax_statement_agree()
    {
        await using var asha = await LobbyHarness.StartAsync(new Dictionary<string, string?> { ["Kyc:Verifier"] = "review" });
        await using var ravi = LobbyHarness.Beside(asha.Backend);
        foreach (var (run, number, name) in new[] { (asha, "9123400091", "Asha Rao"), (ravi, "9123400092", "Ravi Kumar") })
        {
            await run.ConnectAsync();
            run.OpenLobby();
            await run.SignInAsync(number, name);
            await run.DepositAsync(DepositRupees);
        }

        LobbyHarness winner = await PlayToTheEndAsync(asha, ravi);
        winner.OpenLobby();
        bool refreshed = false;
        winner.Api.refreshWallet(_ => refreshed = true);
        await winner.RunUntilAsync(() => refreshed && winner.Host.Stage.Find("WalletTab") is not null, "the winner's lobby");
        string winnerName = winner == asha ? "Asha Rao" : "Ravi Kumar";
        decimal prize = Money.ToRupees((await Data(winner).Ledger.WalletAsync(await winner.PlayerIdAsync())).Winnings);
        Assert.Equal(2 * Fee * 0.9m, prize);

        // The ₹100 stake reached the day's first lottery target: the lobby that came back earned its ticket.
        await winner.RunUntilAsync(() => winner.Text("LotteryCurrentText") == "Current Bet: ₹100", "the day's bet on the lottery bar");
        long today = IndiaDay.Of(winner.Backend.Clock.GetUtcNow());
        Assert.Contains(await winner.PlayerIdAsync(), (await Data(winner).Rewards.Lottery.TicketsAsync(today)).Select(t => t.PlayerId));

        await SendVerificationsAsync(winner, winnerName);
        await ApproveInTheBackOfficeAsync(winner);

        // The withdrawal screen's preview, then the request, for all the winnings.
        winner.Host.Click("WalletTab");
        winner.Host.Click("WalletWithdrawButton");
        WithdrawalView withdrawal = WithdrawalView.On(winner.Host.Stage)!;
        await winner.RunUntilAsync(() => withdrawal.upiToggle.Interactable && LoaderView.On(winner.Host.Stage)?.IsShowing != true, "the withdrawal screen");
        winner.Host.Click("UpiToggle");
        winner.Fill("WithdrawAmountInput", prize.ToString(CultureInfo.InvariantCulture));
        string previewTds = withdrawal.tdsText.Text;
        winner.Host.Click("WithdrawButton");
        Assert.StartsWith("Your request to withdraw ₹180.00 is placed.", await winner.MessageAsync("the request"), StringComparison.Ordinal);
        await winner.RunUntilAsync(() => withdrawal.requests.Count == 1, "the request in the list");
        WithdrawModel request = withdrawal.requests[0];
        Assert.Equal("₹ " + WithdrawalPreview.Brief(request.tds), previewTds);
        // Net winnings are the withdrawal less the year's deposits (₹150 paid is ₹117.19 deposited, the rest is GST);
        // the tax is 30 % of them.
        Assert.Equal(decimal.Round((prize - 117.19m) * 0.30m, 2), request.tds);
        Assert.Equal(prize - request.charge - request.tds, request.youReceive);

        // The payout goes out and the local stand-in confirms it once its wait is over.
        var dispatcher = winner.Backend.Services.GetRequiredService<PayoutDispatcher>();
        await dispatcher.RunOnceAsync(CancellationToken.None);
        winner.Backend.Clock.Advance(TimeSpan.FromMinutes(1));
        await dispatcher.RunOnceAsync(CancellationToken.None);
        var stored = await Data(winner).Withdrawals.FindAsync(request.id);
        Assert.Equal("Paid", stored!.State.ToString());

        string outbox = await File.ReadAllTextAsync(Path.Combine(winner.Backend.DataFolder, LocalPayoutProvider.FileName));
        Assert.Contains(request.youReceive.ToString("0.00", CultureInfo.InvariantCulture), outbox, StringComparison.Ordinal);
        Assert.Contains("asha@okbank", outbox, StringComparison.Ordinal);

        LudoData data = Data(winner);
        Assert.True((await data.Ledger.TotalsAsync()).IsSound);
        Assert.Equal(0, (await data.Ledger.WalletAsync(await winner.PlayerIdAsync())).Winnings);

        // The tax statement of the year lists the withdrawal with the tax the screen showed.
        int year = TaxYearOf(winner.Backend.Clock.GetUtcNow());
        long player = await winner.PlayerIdAsync();
        string code = await data.PageSignIns.IssueAsync(player, TimeSpan.FromMinutes(2));
        browser.Open(new Uri(winner.Backend.BaseUrl + "web/login/" + code + "?r=" + Uri.EscapeDataString(winner.Backend.BaseUrl + "web/ac/tds/" + year)));
        string statement = browser.Driver.FindElement(By.TagName("body")).Text;
        foreach (decimal figure in new[] { request.tds, request.charge, request.youReceive })
        {
            Assert.Contains("₹" + figure.ToString("N2", CultureInfo.GetCultureInfo("en-IN")), statement, StringComparison.Ordinal);
        }

        browser.Screenshot("withdrawal-journey-tds-statement");
    }

    private static LudoData Data(LobbyHarness run) => run.Backend.Services.GetRequiredService<LudoData>();

    private static int TaxYearOf(DateTimeOffset at)
    {
        DateTimeOffset india = at.ToOffset(TimeSpan.FromHours(5.5));
        return india.Month >= 4 ? india.Year : india.Year - 1;
    }

    /// <summary>Asha creates a ₹100 private table, Ravi joins by its code, both boards play themselves to the result; the winner's run.</summary>
    private static async Task<LobbyHarness> PlayToTheEndAsync(LobbyHarness asha, LobbyHarness ravi)
    {
        asha.Host.Click("FriendsButton");
        PrivateTableView screen = asha.Host.Stage.Screens.Get<PrivateTableView>()!;
        await asha.RunUntilAsync(() => screen.Selection.gameID != 0, "the private tables' fees");
        asha.Host.Advance(0.5);
        int wanted = screen.Selection.filtergame.First(g => g.GameType == GameType.CASH && (decimal)g.MinAmount == Fee).Id;
        for (int step = 0; screen.Selection.gameID != wanted && step < screen.Selection.filtergame.Count; step++)
        {
            screen.Selection.add();
        }

        Assert.Equal(wanted, screen.Selection.gameID);
        asha.Host.Click("CreateTableButton");
        await asha.RunUntilAsync(() => asha.Host.Find(Room).ActiveSelf, "the waiting room");
        Join(ravi, asha.Text(Room + "/Card/CodeText"));
        await asha.RunUntilAsync(() => Slots(asha)[0].UserName is not null, "Ravi in the waiting room");

        await using var pump = new ServerClockPump(asha.Backend.Clock, 8);
        asha.Host.Click(Room + "/Card/StartButton");
        using var ashaPlays = Autoplay.Install(asha.Host.Stage);
        using var raviPlays = Autoplay.Install(ravi.Host.Stage);
        for (int wait = 0; MatchWatcher.ShownResult(asha.Host.Stage) is null || MatchWatcher.ShownResult(ravi.Host.Stage) is null; wait++)
        {
            Assert.True(wait < 20, "the match did not end");
            try
            {
                await asha.RunUntilAsync(() => { ravi.Host.Step(); return MatchWatcher.ShownResult(asha.Host.Stage) is not null && MatchWatcher.ShownResult(ravi.Host.Stage) is not null; }, "both results");
            }
            catch (TimeoutException)
            {
                // A whole match outlasts one wait; the boards go on.
            }
        }

        return MatchWatcher.ShownResult(asha.Host.Stage) == "won" ? asha : ravi;
    }

    /// <summary>The UPI address and the PAN card with its picture, sent from the verification screens; both wait for review.</summary>
    private static async Task SendVerificationsAsync(LobbyHarness run, string name)
    {
        run.Host.Click("WalletTab");
        run.Host.Click("WalletKycButton");
        KycView kyc = KycView.On(run.Host.Stage)!;
        await run.RunUntilAsync(() => LoaderView.On(run.Host.Stage)?.IsShowing != true, "the PAN record");
        run.Fill("PanNameInput", name);
        run.Fill("PanNumberInput", "ABCPE1234F");
        run.Fill("PanDobDay", "5");
        run.Fill("PanDobMonth", "08");
        run.Fill("PanDobYear", "1995");
        run.Host.Click("PanPictureButton");
        string picture = CashierHarness.PictureFile();
        try
        {
            run.Host.DropFile(picture);
            run.Host.Step();
            run.Host.Click("PanSubmitButton");
            await run.MessageAsync("the PAN card sent");
        }
        finally
        {
            File.Delete(picture);
        }

        KycView.show(WalletContext(run), KycView.Upi);
        await run.RunUntilAsync(() => LoaderView.On(run.Host.Stage)?.IsShowing != true, "the UPI record");
        run.Fill("UpiInput", "asha@okbank");
        run.Host.Click("UpiVerifyButton");
        await run.RunUntilAsync(() => kyc.upiPanel.submitButton.Node.ActiveSelf, "the checked UPI address");
        run.Host.Click("UpiSubmitButton");
        await run.MessageAsync("the UPI address sent");
        kyc.close();
        Assert.Equal(
            [KycKind.Pan, KycKind.Upi],
            (await Data(run).Kyc.QueueAsync()).Where(r => r.PlayerId == run.Player.User!.id).Select(r => r.Kind).Order());
    }

    private static Ludo.Client.Cashier.WalletContext WalletContext(LobbyHarness run) => Ludo.Client.Cashier.WalletContext.Of(run.Lobby);

    /// <summary>An operator made from the command line signs in with the second factor and approves both records.</summary>
    private async Task ApproveInTheBackOfficeAsync(LobbyHarness run)
    {
        using var output = new StringWriter();
        Assert.Equal(0, await OperatorCommand.RunAsync(run.Backend.Services, ["ops", "add", OperatorName], new StringReader(OperatorPassword + "\n"), output, interactive: false));
        string secret = SecretLine().Match(output.ToString()).Groups[1].Value;

        browser.Reset();
        browser.Open(new Uri(run.Backend.BaseUrl + "ops/kyc"));
        browser.Driver.FindElement(By.Name("name")).SendKeys(OperatorName);
        browser.Driver.FindElement(By.Name("password")).SendKeys(OperatorPassword);
        browser.Driver.FindElement(By.Name("code")).SendKeys(SecondFactor.CodeAt(secret, run.Backend.Clock.GetUtcNow()));
        browser.Leave(browser.Driver.FindElement(By.CssSelector("form[action='/ops/login'] button")));
        browser.Open(new Uri(run.Backend.BaseUrl + "ops/kyc"));
        foreach (KycRecord record in await Data(run).Kyc.QueueAsync())
        {
            browser.Leave(browser.Driver.FindElement(By.CssSelector($"form[action='/ops/kyc/{record.Id}/approve'] button")));
        }

        Assert.Empty(await Data(run).Kyc.QueueAsync());
    }

    [GeneratedRegex("authenticator app; it is shown only now\\): ([A-Z2-7]+)")]
    private static partial Regex SecretLine();
}
