/*
 * Exercises withdrawals from request to settlement with the local payout provider, using the same
 * tests on two databases: the abstract class holds them and each sealed subclass supplies a
 * database. A test creates a player with deposits and winnings, places a request over HTTP, then
 * moves it on by running payouts and advancing the test clock. Results are read back through the
 * request list, the wallet, the outbox file and the tax page, which must agree with each other.
 */
using System.Globalization;

using Ludo.Protocol.Web;
using Ludo.TestSupport;
using Ludo.WebService.Payouts;
using Ludo.WebService.Tests.Support;
using Ludo.WebService.Withdrawals;

namespace Ludo.WebService.Tests.Withdrawals;

public abstract class WithdrawalTests : MoneyOutService
{
    private async Task<List<WithdrawModel>> ListAsync(string token) =>
        (await PostAsync("withdraw-req-list", Token(token))).Reply.DataAs<List<WithdrawModel>>()!;

    /// <summary>
    /// The page takes the player's token from the "ua" cookie, unlike the posted calls, which carry
    /// it as a field. The response status is not checked, so an error page shows up as missing text
    /// in the caller's assertions.
    /// </summary>
    private async Task<string> TdsPageAsync(string token, int year)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "web/ac/tds/" + year.ToString(CultureInfo.InvariantCulture));
        request.Headers.Add("Cookie", "ua=" + token);
        using var response = await Http.SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// The file appears with the first local payout, so reading it earlier throws; a test expecting
    /// no payout checks that the file does not exist instead.
    /// </summary>
    private string[] Outbox() => File.ReadAllLines(Path.Combine(DataFolderPath, LocalPayoutProvider.FileName));

    [Fact]
    public async Task A_request_the_service_would_not_pay_is_refused_with_the_reason_and_holds_nothing()
    {
        var (token, id) = await PlayerAsync("9876543210", deposit: 5_000_00, won: 300_00, upi: true, bank: false);
        var (unverified, _) = await PlayerAsync("9876543211", deposit: 0, won: 300_00, pan: false);

        // The requests run one after another against the same player, each breaking a chosen rule.
        // The order of the rules shows too: 10000.01 also exceeds the ₹300 won, yet the maximum is
        // what gets reported.
        var refusals = new[]
        {
            ((await WithdrawAsync(token, "")).Reply, "Please enter amount!"),
            ((await WithdrawAsync(token, "abc")).Reply, "Please enter amount!"),
            ((await WithdrawAsync(token, "0")).Reply, "Please enter amount!"),
            ((await WithdrawAsync(token, "99.99")).Reply, "Please enter minimum ₹100!"),
            ((await WithdrawAsync(token, "10000.01")).Reply, "Maximum withdrawal cash should be ₹10000"),
            ((await WithdrawAsync(token, "150", payin: "")).Reply, "Please Select Transfer Method"),
            ((await WithdrawAsync(token, "150", payin: "bank")).Reply, "Please add and verify your bank account before you withdraw to it."),
            // Deposits are not withdrawable: only the ₹300 won is.
            ((await WithdrawAsync(token, "300.01")).Reply, "You can withdraw up to ₹300.00 of your winnings."),
        };
        var (_, noPan) = await WithdrawAsync(unverified, "150");

        Assert.All(refusals, refusal => Assert.Equal((false, refusal.Item2), (refusal.Item1.status, refusal.Item1.message)));
        Assert.Equal((false, WithdrawalEndpoints.PanNotApprovedCode), (noPan.status, noPan.code));
        Assert.Empty(await ListAsync(token));
        Assert.Equal(300m, (await WalletAsync(token)).cashAmount);
        // Accepting 100 checks the inclusive lower limit, and the single stored withdrawal after
        // it shows that the refused requests left no rows behind.
        Assert.True((await WithdrawAsync(token, "100")).Reply.status, "exactly the minimum is accepted");
        Assert.Equal(id, (await Data.Withdrawals.ForPlayerAsync(id)).Single().PlayerId);
    }

    [Theory]
    [InlineData("1000.50")]
    [InlineData("733.33")]
    [InlineData("400")]
    public async Task The_preview_from_the_net_profit_matches_what_the_service_deducts_to_the_paisa(string amount)
    {
        var (token, _) = await PlayerAsync("9876543210", deposit: 500_00, won: 1_000_50);

        var (_, netProfit) = await PostAsync("ac/net-profit-me", Token(token));
        var figures = netProfit.DataAs<NetProfit>()!;
        var a = decimal.Parse(amount, CultureInfo.InvariantCulture);
        // Repeats the client's sum. With a profit of -500, 1000.50 is taxed on 500.50, giving
        // 150.15 and a charge of 10; 733.33 is taxed on 233.33, where 69.999 rounds to 70.00; 400
        // stays below the deposit, so its tax is 0.
        var charge = a <= 1000 ? 5m : 10m;
        var previewTds = a + figures.profit > 0 ? Math.Round((a + figures.profit) * figures.tdsRate / 100, 2, MidpointRounding.AwayFromZero) : 0;
        var (_, reply) = await WithdrawAsync(token, amount);

        // Pins the inputs of the preview, so that it cannot agree with the service by both
        // starting from wrong figures.
        Assert.Equal((-500m, 30m), (figures.profit, figures.tdsRate));
        Assert.True(reply.status, reply.message);
        var request = reply.DataAs<WithdrawModel>()!;
        Assert.Equal((previewTds, charge, a - charge - previewTds), (request.tds, request.charge, request.youReceive));
        Assert.Equal((double)a, Assert.Single(await ListAsync(token)).amount);
    }

    [Fact]
    public async Task A_local_payout_is_written_to_the_outbox_confirmed_after_the_delay_and_agrees_with_the_ledger_and_the_tax_statement()
    {
        var (token, _) = await PlayerAsync("9876543210", deposit: 1_000_00, won: 3_000_00);
        var (_, placed) = await WithdrawAsync(token, "2000");
        var request = placed.DataAs<WithdrawModel>()!;
        // The 1000 above the deposit is taxed at 30%, which is 300; with the charge of 10, 1690
        // remains from 2000.
        Assert.Equal((300m, 10m, 1690m), (request.tds, request.charge, request.youReceive));

        await RunPayoutsAsync();
        var line = Assert.Single(Outbox());
        Assert.Contains($" wd-{request.id} Upi asha3210@okbank 1690.00 Asha Rao", line, StringComparison.Ordinal);
        // Once the payout has been written to the outbox, even the request's own player can no
        // longer cancel it.
        var (_, cancel) = await PostAsync("cancel-withdraw-req", new Dictionary<string, string> { ["token"] = token, ["id"] = request.id.ToString(CultureInfo.InvariantCulture) });
        Assert.False(cancel.status);
        Assert.Equal("ListCreated", Assert.Single(await ListAsync(token)).status);

        // Brackets the confirmation delay: at 59 seconds the request is still open, and at 60 it
        // is paid. The extra run afterwards must not add a second outbox line.
        Clock.Advance(TimeSpan.FromSeconds(59));
        await RunPayoutsAsync();
        Assert.Equal("ListCreated", Assert.Single(await ListAsync(token)).status);
        Clock.Advance(TimeSpan.FromSeconds(1));
        await RunPayoutsAsync();
        await RunPayoutsAsync();

        Assert.Equal("Paid", Assert.Single(await ListAsync(token)).status);
        Assert.Single(Outbox());
        Assert.Equal(1_000m, (await WalletAsync(token)).cashAmount);
        var page = await TdsPageAsync(token, 2026);
        Assert.Contains("<th class=\"amount\" id=\"tds-total\">₹300.00</th>", page, StringComparison.Ordinal);
        Assert.Contains("₹1,690.00", page, StringComparison.Ordinal);
        var (_, after) = await PostAsync("ac/net-profit-me", Token(token));
        // Profit started at -1000 and 2000 was withdrawn, yet it reads 0 rather than 1000: the
        // 1000 already taxed is not left in it to be taxed again.
        Assert.Equal(0m, after.DataAs<NetProfit>()!.profit);
    }

    [Fact]
    public async Task A_payout_of_an_amount_ending_in_13_fails_and_gives_the_cash_back_once()
    {
        var (token, _) = await PlayerAsync("9876543210", deposit: 0, won: 500_00, upi: false, bank: true);
        // The 13 paise are in the amount requested, not in the sum transferred: tax of 45.04 and a
        // charge of 5 leave 100.09.
        var (_, placed) = await WithdrawAsync(token, "150.13", payin: "bank");
        Assert.True(placed.status, placed.message);
        // The cash is held as soon as the request is placed: 500 - 150.13 = 349.87.
        Assert.Equal(349.87m, (await WalletAsync(token)).cashAmount);

        await RunPayoutsAsync();
        Assert.Contains(" Bank 12345678903210 HDFC0001234 ", Assert.Single(Outbox()), StringComparison.Ordinal);
        Clock.Advance(TimeSpan.FromMinutes(2));
        // Two runs race to settle the same failed payout and a third follows. A refund given twice
        // would leave 650.13 in the wallet instead of 500.
        await Task.WhenAll(RunPayoutsAsync(), RunPayoutsAsync());
        await RunPayoutsAsync();

        var failed = Assert.Single(await ListAsync(token));
        Assert.Equal(("Failed", "The bank refused the transfer."), (failed.status, failed.remark));
        Assert.Equal(500m, (await WalletAsync(token)).cashAmount);
    }

    [Fact]
    public async Task A_pending_request_can_be_cancelled_by_its_player_only()
    {
        var (token, _) = await PlayerAsync("9876543210", deposit: 0, won: 500_00);
        var (other, _) = await PlayerAsync("9876543211", deposit: 0, won: 0);
        var id = (await WithdrawAsync(token, "200")).Reply.DataAs<WithdrawModel>()!.id.ToString(CultureInfo.InvariantCulture);

        var (_, stranger) = await PostAsync("cancel-withdraw-req", new Dictionary<string, string> { ["token"] = other, ["id"] = id });
        var (_, cancelled) = await PostAsync("cancel-withdraw-req", new Dictionary<string, string> { ["token"] = token, ["id"] = id });
        // Cancelling has to come before this run, while the request is still pending. The run then
        // shows that a cancelled request is skipped, since no outbox file is created.
        await RunPayoutsAsync();

        // Another player's token gets the answer for a request that cannot be found, so the reply
        // does not reveal that the id exists.
        Assert.Equal((false, "We could not find this request."), (stranger.status, stranger.message));
        Assert.True(cancelled.status, cancelled.message);
        Assert.Equal("Cancelled", Assert.Single(await ListAsync(token)).status);
        Assert.Equal(500m, (await WalletAsync(token)).cashAmount);
        Assert.False(File.Exists(Path.Combine(DataFolderPath, LocalPayoutProvider.FileName)));
    }
}

public sealed class WithdrawalsOnSqlite : WithdrawalTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();
}

/// <summary>
/// xUnit passes in the cluster shared by the collection and does not run test classes of one
/// collection in parallel with each other.
/// </summary>
[Collection(PostgresGroup.Name)]
public sealed class WithdrawalsOnPostgres(PostgresCluster cluster) : WithdrawalTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Postgres(cluster);
}
