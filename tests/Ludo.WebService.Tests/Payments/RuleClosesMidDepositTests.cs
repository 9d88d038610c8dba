/*
 * Closes a money rule at the moment an order is about to be stored and checks that the deposit is
 * refused with nothing written. The service's LudoData is rebuilt over a RuleChangingDatabase,
 * which is handed the closing action through BeforeNextOrder. The test then deposits through the
 * signed API or the web page, and finally compares open orders and wallet with their state before.
 */
using System.Net;

using Ludo.Data;
using Ludo.Data.Compliance;
using Ludo.Data.Database;
using Ludo.WebService.Hosting;
using Ludo.WebService.Tests.Support;

using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Ludo.WebService.Tests.Payments;

/// <summary>
/// A money rule that closes after a deposit endpoint's early check, while its order is being made: the player gets the
/// same clear refusal the early check gives, no order is kept and the wallet is unchanged.
/// </summary>
public sealed class RuleClosesMidDepositTests : ServiceUnderTest
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    protected override void ConfigureServices(IServiceCollection services)
    {
        // The service's own registration is removed so that it and the test resolve the same
        // wrapped database. The cast of Data.Database in the test depends on this.
        services.RemoveAll<LudoData>();
        services.AddSingleton(provider => LudoData.Open(
            new RuleChangingDatabase(LudoDatabase.Open(new DatabaseOptions { Provider = DatabaseProvider.Sqlite, Directory = provider.GetRequiredService<DataFolder>().Path })),
            provider.GetRequiredService<TimeProvider>()));
    }

    /// <summary>
    /// Pairs both deposit endpoints with both kinds of rule: the operator's mode for the service
    /// and the player's own exclusion.
    /// </summary>
    public static TheoryData<string, string> Cases() => new()
    {
        { "api", "operator" },
        { "api", "player" },
        { "page", "operator" },
        { "page", "player" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_rule_closing_between_the_checks_is_a_refusal_and_writes_nothing(string endpoint, string rule)
    {
        var token = await RegisterAsync("9876543210");
        var player = (await Data.Tokens.ValidateAsync(token))!.Value;
        var before = await Data.Ledger.WalletAsync(player);
        var operatorId = (await Data.Operators.CreateAsync("ravi.ops", "not-a-real-hash", "not-a-real-secret"))!.Value;
        // Picks the expected refusal text together with the action that causes it. The action is
        // only handed over here and has not run yet, so the early check still finds the rule open.
        var (refusal, close) = rule == "operator"
            ? (ComplianceModes.DepositRefusal(ComplianceMode.ChipsOnly)!, (Func<Task>)(() => Data.Policy.SetModeAsync(ComplianceMode.ChipsOnly, operatorId, "state order")))
            : (MoneyPolicy.PermanentlyExcludedRefusal, () => Data.Limits.SetAsync(player, PlayerLimit.ExcludedUntil, PlayerLimit.Permanent));
        ((RuleChangingDatabase)Data.Database).BeforeNextOrder(close);

        if (endpoint == "api")
        {
            var fields = Token(token);
            using var request = SignNow(new HttpRequestMessage(HttpMethod.Post, "api/v1/paymentapi/getpaymentlink/100" + AddressQuery) { Content = new FormUrlEncodedContent(fields) }, fields);
            // A second message with the same address, fields and copied headers repeats the signed
            // request exactly, nonce included.
            using var replay = new HttpRequestMessage(HttpMethod.Post, request.RequestUri) { Content = new FormUrlEncodedContent(fields) };
            CopyHeaders(request, replay);

            var (status, reply) = await SendAsync(request);
            Assert.Equal((HttpStatusCode.OK, false, refusal), (status, reply.status, reply.message));
            // The order's write rolled back with the refusal, and the request's nonce is still used.
            Assert.Equal(HttpStatusCode.Unauthorized, (await SendAsync(replay)).Status);
        }
        else
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "payment/cashfree/100");
            request.Headers.Add("Cookie", "ua=" + token);
            using var response = await Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            // The page encodes the text for HTML, so the expected refusal is encoded the same way
            // before comparing.
            Assert.Contains(System.Net.WebUtility.HtmlEncode(refusal), await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }

        // Checked for both endpoints: no open order remains, and the wallet equals the one read
        // before the rule changed.
        Assert.Equal(0, await Data.Payments.OpenCountAsync(player));
        Assert.Equal(before, await Data.Ledger.WalletAsync(player));
    }
}
