using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Ludo.Protocol.Signing;

/// <summary>
/// The "Authorization" header of every web request: a hash over the request's form fields and address
/// parameters made with the secret shared by the app and the web service. The client signs with
/// <see cref="Compute"/>; the service checks with <see cref="Matches"/>.
/// </summary>
public static partial class RequestSignature
{
    /// <summary>The header that carries the signature.</summary>
    public const string HeaderName = "Authorization";

    /// <summary>
    /// Key order of the signed text: linguistic as the invariant culture compares, so punctuation sorts
    /// before digits before letters, letters ignore case, and lower case comes first on a tie.
    /// </summary>
    public static StringComparer KeyOrder { get; } = StringComparer.InvariantCulture;

    /// <summary>
    /// Signs the union of two maps; a key of <paramref name="second"/> replaces the same key of
    /// <paramref name="first"/>. Either map may be absent. Values are used exactly as given.
    /// </summary>
    public static string Compute(
        string secret,
        IEnumerable<KeyValuePair<string, string>>? first,
        IEnumerable<KeyValuePair<string, string>>? second = null)
    {
        ArgumentNullException.ThrowIfNull(secret);
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in first ?? [])
        {
            pairs[key] = value;
        }

        foreach (var (key, value) in second ?? [])
        {
            pairs[key] = value;
        }

        var text = new StringBuilder(secret);
        foreach (var key in pairs.Keys.Order(KeyOrder))
        {
            text.Append('&').Append(key).Append('=').Append(pairs[key]);
        }

        return Sha256Hex(secret + Sha256Hex(text.ToString()));
    }

    /// <summary>
    /// True when <paramref name="authorization"/> is the signature of the given maps. The comparison takes
    /// the same time wherever the texts differ, so the answer leaks nothing about the right value.
    /// </summary>
    public static bool Matches(
        string secret,
        string? authorization,
        IEnumerable<KeyValuePair<string, string>>? first,
        IEnumerable<KeyValuePair<string, string>>? second = null)
    {
        if (string.IsNullOrEmpty(authorization))
        {
            return false;
        }

        var expected = Encoding.ASCII.GetBytes(Compute(secret, first, second));
        var given = Encoding.UTF8.GetBytes(authorization.Trim().ToLowerInvariant());
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }

    /// <summary>SHA-256 of the UTF-8 bytes of <paramref name="value"/> as 64 lower-case hexadecimal digits.</summary>
    public static string Sha256Hex(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(value)));
    }

    /// <summary>
    /// The address parameters of <paramref name="address"/>: the pairs of its query (from the first "?"),
    /// taken as they stand without decoding; a key without "=" has an empty value.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> AddressParameters(string? address)
    {
        if (string.IsNullOrEmpty(address))
        {
            return [];
        }

        var start = address.IndexOf('?', StringComparison.Ordinal);
        if (start < 0)
        {
            return [];
        }

        var query = address[start..];
        var pairs = new List<KeyValuePair<string, string>>();
        foreach (Match match in QueryPair().Matches(query))
        {
            pairs.Add(new(match.Groups[1].Value, match.Groups[3].Value));
        }

        return pairs;
    }

    [GeneratedRegex("([^?=&]+)(=([^&]*))?", RegexOptions.CultureInvariant)]
    private static partial Regex QueryPair();
}
