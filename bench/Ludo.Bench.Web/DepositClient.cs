using System.Net;

using Ludo.Protocol.Signing;
using Ludo.Protocol.Web;

namespace Ludo.Bench.Web;

/// <summary>
/// The two requests of a deposit, as the app and the payer's browser make them: the signed "getpaymentlink", then the
/// local gateway's payment page confirming the order, which credits the wallet.
/// </summary>
internal sealed class DepositClient(HttpClient http, Uri server)
{
    /// <summary>A signed API post; throws unless the service answers HTTP 200 with status true.</summary>
    public async Task<ApiBase> PostAsync(string path, Dictionary<string, string> fields)
    {
        var address = "api/v1/" + path + "?_version=1.0&_platform=Bench";
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, address)) { Content = new FormUrlEncodedContent(fields) };
        RequestSignature.Sign(WebServers.Secret, "POST", request.RequestUri!, fields, TimeProvider.System).AddTo(request.Headers);
        using var response = await http.SendAsync(request);
        if (response.StatusCode != HttpStatusCode.OK)
        {
            throw new HttpRequestException("HTTP " + (int)response.StatusCode);
        }

        var reply = WebJson.TryRead<ApiBase>(await response.Content.ReadAsStringAsync());
        return reply is { status: true } ? reply : throw new InvalidOperationException(reply?.message ?? "no reply");
    }

    /// <summary>Makes an order of ten rupees and returns the address of its payment page.</summary>
    public async Task<Uri> LinkAsync(string token)
    {
        var link = await PostAsync("paymentapi/getpaymentlink/10", new Dictionary<string, string> { ["token"] = token });
        return new Uri(link.data!["link"]!.GetValue<string>());
    }

    /// <summary>Presses Pay on the order's page; true once the page confirms the payment.</summary>
    public async Task<bool> PayAsync(Uri page)
    {
        using var pay = new FormUrlEncodedContent(new Dictionary<string, string> { ["result"] = "pay" });
        using var paid = await http.PostAsync(page, pay);
        return (await paid.Content.ReadAsStringAsync()).Contains("add-cash-success", StringComparison.Ordinal)
            ? true
            : throw new InvalidOperationException("the payment page did not confirm: HTTP " + (int)paid.StatusCode);
    }
}
