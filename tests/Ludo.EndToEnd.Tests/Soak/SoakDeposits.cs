using System.Globalization;

using Ludo.Protocol.Signing;
using Ludo.Protocol.Web;

namespace Ludo.EndToEnd.Tests.Soak;

/// <summary>
/// Deposits as the app makes them: a signed request for a payment link, then the payment page's "pay"
/// button as the browser posts it. A server that dies half way fails the attempt, and the order stays as
/// the service left it; <see cref="CheckAsync"/> later asks about it as the app does when it comes back.
/// </summary>
internal sealed class SoakDeposits(string baseUrl, string secret, SoakRecord record) : IDisposable
{
    private readonly HttpClient _http = new(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>One deposit of <paramref name="rupees"/>; true when the payment page confirmed it.</summary>
    public async Task<bool> DepositAsync(string token, int rupees, CancellationToken stop)
    {
        try
        {
            var reply = await PostSignedAsync("api/v1/paymentapi/getpaymentlink/" + rupees.ToString(CultureInfo.InvariantCulture), token, [], stop);
            if (reply?.data?["link"]?.GetValue<string>() is not { } link || reply.data["orderId"]?.GetValue<string>() is not { } orderId)
            {
                return false;
            }

            record.Opened(orderId);
            using var pay = new FormUrlEncodedContent(new Dictionary<string, string> { ["result"] = "pay" });
            using var paid = await _http.PostAsync(new Uri(link), pay, stop);
            if ((await paid.Content.ReadAsStringAsync(stop)).Contains("add-cash-success", StringComparison.Ordinal))
            {
                record.Confirmed(orderId);
                return true;
            }

            return false;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !stop.IsCancellationRequested)
        {
            return false;
        }
    }

    /// <summary>Asks where an order stands, which makes the service check it with the gateway; null when it cannot say.</summary>
    public async Task<string?> CheckAsync(string token, string orderId, CancellationToken stop)
    {
        var reply = await PostSignedAsync("api/v1/paymentapi/orderstatus", token, [new("orderId", orderId)], stop);
        return reply?.data?["state"]?.GetValue<string>();
    }

    private async Task<ApiBase?> PostSignedAsync(string path, string token, KeyValuePair<string, string>[] fields, CancellationToken stop)
    {
        var address = new Uri(baseUrl + path + "?_version=1.5&_platform=desktop");
        KeyValuePair<string, string>[] form = [new("token", token), .. fields];
        using var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = new FormUrlEncodedContent(form) };
        RequestSignature.Sign(secret, "POST", address, form, TimeProvider.System).AddTo(request.Headers);
        using var response = await _http.SendAsync(request, stop);
        return WebJson.TryRead<ApiBase>(await response.Content.ReadAsStringAsync(stop));
    }

    public void Dispose() => _http.Dispose();
}
