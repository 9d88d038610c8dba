/*
 * Sends a signed payment-link request together with a twin carrying the same headers, one after
 * the other or both at once, and checks that the twin gets 401 and that payment_orders holds the
 * expected number of rows. LinkRequest builds and signs a message, and CopyHeaders then gives the
 * twin the signature and nonce of the first. The tests sit in an abstract class, and two
 * subclasses run them on SQLite and on PostgreSQL.
 */
using System.Net;

using Ludo.TestSupport;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Security;

/// <summary>
/// A payment link records its request's nonce in the order's own write: a request seen once is still refused,
/// whether its first run made an order, was refused by the handler or never reached it.
/// </summary>
public abstract class NonceInHandlerWriteTests : ServiceUnderTest
{
    /// <summary>
    /// The rows are the three ways a first run can end: an order is made, the handler refuses the
    /// amount "abc", or the unknown token stops the call before the handler. The last two leave no
    /// order, yet the nonce must be spent all the same.
    /// </summary>
    [Theory]
    [InlineData("10", true, true, 1)]
    [InlineData("abc", true, false, 0)]
    [InlineData("10", false, false, 0)]
    public async Task A_request_seen_once_is_refused_however_its_first_run_ended(string amount, bool signedIn, bool succeeds, long orders)
    {
        var token = signedIn ? await RegisterAsync("9876543210") : "unknown";
        using var first = LinkRequest(token, amount);
        using var replay = LinkRequest(token, amount);
        // Has to come before either message is sent. With the headers from its own signing the
        // second message would count as a new request and not as a replay.
        CopyHeaders(first, replay);

        var (firstStatus, firstReply) = await SendAsync(first);
        var (replayStatus, _) = await SendAsync(replay);

        // A refusal by the handler or for the token is still HTTP 200, with the outcome in the
        // reply's status; only the replay shows as 401.
        Assert.Equal(HttpStatusCode.OK, firstStatus);
        Assert.Equal(succeeds, firstReply.status);
        Assert.Equal(HttpStatusCode.Unauthorized, replayStatus);
        Assert.Equal(orders, await OrdersAsync());
    }

    [Fact]
    public async Task Of_two_identical_requests_at_once_exactly_one_makes_an_order()
    {
        var token = await RegisterAsync("9876543210");
        // Repeating the race gives the two requests several chances to overlap. Each round signs
        // anew, so each adds one order and the total must be 5.
        const int Rounds = 5;
        for (var round = 0; round < Rounds; round++)
        {
            using var one = LinkRequest(token, "10");
            using var other = LinkRequest(token, "10");
            CopyHeaders(one, other);

            // Both sends are started before either is awaited. Which one wins is open, so the
            // asserts below ask for one reply of each kind and not for an order.
            var replies = await Task.WhenAll(SendAsync(one), SendAsync(other));

            Assert.Single(replies, reply => reply.Status == HttpStatusCode.OK && reply.Reply.status);
            Assert.Single(replies, reply => reply.Status == HttpStatusCode.Unauthorized);
        }

        Assert.Equal(Rounds, await OrdersAsync());
    }

    private HttpRequestMessage LinkRequest(string token, string amount)
    {
        // The same dictionary fills the body and the signature, so the two cannot differ. The
        // amount is part of the path and is not among these fields.
        var fields = Token(token);
        return SignNow(new HttpRequestMessage(HttpMethod.Post, $"api/v1/paymentapi/getpaymentlink/{amount}{AddressQuery}") { Content = new FormUrlEncodedContent(fields) }, fields);
    }

    private Task<long> OrdersAsync() => Data.Database.ReadAsync(c => Dapper.SqlMapper.ExecuteScalarAsync<long>(c, "SELECT COUNT(*) FROM payment_orders"));
}

public sealed class NonceInHandlerWriteOnSqlite : NonceInHandlerWriteTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();
}

/// <summary>
/// The collection hands in the shared cluster, and xUnit does not run test classes of one
/// collection in parallel.
/// </summary>
[Collection(PostgresGroup.Name)]
public sealed class NonceInHandlerWriteOnPostgres(PostgresCluster cluster) : NonceInHandlerWriteTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Postgres(cluster);
}
