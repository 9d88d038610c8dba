using System.Net.Http.Headers;

using Ludo.Data.Escrow;
using Ludo.Data.King;
using Ludo.Protocol.Web;
using Ludo.WebService.King;

namespace Ludo.WebService.Tests.Support;

/// <summary>
/// A service with two signed-in players at a King table that is being played (posted, accepted and given its code
/// as the game server does it), who report through the web upload as the app does.
/// </summary>
public abstract class KingService : BackOffice
{
    protected KingRules Rules => Service<KingRules>();

    protected sealed record Player(string Token, long Id);

    /// <summary>Two players with ₹1,000 each at a playing table of ₹250.50 a side.</summary>
    protected async Task<(Player Creator, Player Joiner, KingTable Table)> PlayingTableAsync(string creatorMobile = "9812300001", string joinerMobile = "9812300002")
    {
        var (creatorToken, creatorId) = await PlayerAsync(creatorMobile, deposit: 1_000_00, won: 0, pan: false, upi: false);
        var (joinerToken, joinerId) = await PlayerAsync(joinerMobile, deposit: 1_000_00, won: 0, pan: false, upi: false);
        var table = (await Data.King.PostAsync(creatorId, 250_50, Rules)).Table!;
        Assert.True((await Data.King.AcceptAsync(table.Id, joinerId)).Ok);
        var playing = await Data.King.SetCodeAsync(table.Id, creatorId, "40512377");
        return (new Player(creatorToken, creatorId), new Player(joinerToken, joinerId), playing.Table!);
    }

    /// <summary>Posts a report as the app does: the signed fields, and the proof as "imageFile" (or another part name).</summary>
    protected async Task<ApiBase> ReportAsync(Player player, KingTable table, string result, byte[]? picture = null, string part = "imageFile", long? side = null)
    {
        var fields = new Dictionary<string, string>
        {
            ["Result"] = result,
            ["id"] = (side ?? (player.Id == table.CreatorId ? table.CreatorSideId : table.JoinerSideId)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["token"] = player.Token,
            ["ctid"] = table.Id.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        using var content = new MultipartFormDataContent();
        if (picture is not null)
        {
            content.Add(new StringContent("/home/player/Pictures/result.png"), part);
            var file = new ByteArrayContent(picture);
            file.Headers.ContentType = new MediaTypeHeaderValue("multipart/form-data");
            content.Add(file, part, "result.png");
        }

        foreach (var (key, value) in fields)
        {
            content.Add(new StringContent(value), key);
        }

        using var request = SignNow(new HttpRequestMessage(HttpMethod.Post, KingResultEndpoints.ResultPath + AddressQuery) { Content = content }, fields);
        return (await SendAsync(request)).Reply;
    }

    protected async Task<long> BalanceAsync(long playerId)
    {
        var wallet = await Data.Ledger.WalletAsync(playerId);
        return wallet.Deposit + wallet.Winnings;
    }

    /// <summary>The table's escrow was held once, closed once (as <paramref name="close"/>) and holds nothing; the ledger balances.</summary>
    protected async Task AssertClosedOnceAsync(KingTable table, EscrowState close)
    {
        Assert.Equal(close, await Data.Escrow.StateAsync(table.EscrowId));
        Assert.Equal(new EscrowPostings(1, 1, 0), await Data.Escrow.PostingsAsync(table.EscrowId));
        Assert.True((await Data.Ledger.TotalsAsync()).IsSound);
    }
}
