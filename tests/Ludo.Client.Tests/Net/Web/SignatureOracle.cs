using System.Security.Cryptography;
using System.Text;

namespace Ludo.Client.Tests.Net.Web;

/// <summary>The signature written out by hand for pairs already in the order the service expects.</summary>
internal static class SignatureOracle
{
    public static string For(params (string Key, string Value)[] orderedPairs)
    {
        var text = new StringBuilder(WebHarness.Secret);
        foreach (var (key, value) in orderedPairs)
        {
            text.Append('&').Append(key).Append('=').Append(value);
        }

        return Hash(WebHarness.Secret + Hash(text.ToString()));
    }

    private static string Hash(string value) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(value)));
}
