using System.Security.Cryptography;
using System.Text;

namespace Ludo.Client.Tests.Net.Web;

/// <summary>
/// The signature of a received request written out by hand: HMAC-SHA-256 under the secret of the method, the path,
/// the timestamp and nonce headers, and the pairs (given already in ordinal key order), one per line, percent-encoded.
/// </summary>
internal static class SignatureOracle
{
    public static string For(ReceivedRequest request, params (string Key, string Value)[] orderedPairs)
    {
        var path = request.RawUrl.Split('?')[0];
        var text = new StringBuilder()
            .Append(request.Method).Append('\n')
            .Append(Uri.EscapeDataString(path)).Append('\n')
            .Append(request.Timestamp).Append('\n')
            .Append(request.Nonce);
        foreach (var (key, value) in orderedPairs)
        {
            text.Append('\n').Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(value));
        }

        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(WebHarness.Secret), Encoding.UTF8.GetBytes(text.ToString()));
        return Convert.ToHexStringLower(mac);
    }
}
