using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Ludo.Protocol.Signing;

/// <summary>
/// The signature every web request carries, made with the secret shared by the app and the web service. It covers
/// the method, the path, the moment of signing, a single-use nonce and every form field and address parameter, so a
/// captured request works neither twice, nor later, nor on another path, nor with one value changed. The client signs
/// with <see cref="Sign"/>; the service checks with <see cref="Matches"/> and remembers the nonce for <see cref="Window"/>.
/// </summary>
public static class RequestSignature
{
    /// <summary>The header that carries the signature.</summary>
    public const string HeaderName = "Authorization";

    /// <summary>The header that carries the moment of signing, in whole seconds since 1970-01-01 UTC.</summary>
    public const string TimestampHeaderName = "X-Request-Time";

    /// <summary>The header that carries the nonce: 32 lower-case hexadecimal digits, never used twice.</summary>
    public const string NonceHeaderName = "X-Request-Nonce";

    /// <summary>How far the moment of signing may lie from the service's clock, either way.</summary>
    public static TimeSpan Window { get; } = TimeSpan.FromMinutes(5);

    private const int NonceBytes = 16;

    /// <summary>
    /// Signs a request to <paramref name="address"/> (absolute) with the form fields <paramref name="form"/>, now.
    /// </summary>
    /// <exception cref="ArgumentException">A key appears twice among the form fields and address parameters.</exception>
    public static SignedHeaders Sign(string secret, string method, Uri address, IEnumerable<KeyValuePair<string, string>>? form, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(secret);
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(clock);
        if (!TryCombine(form, AddressParameters(address.Query), out var pairs))
        {
            throw new ArgumentException("A key appears both in the form and in the address, or twice in one of them.", nameof(form));
        }

        var timestamp = clock.GetUtcNow().ToUnixTimeSeconds();
        var nonce = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(NonceBytes));
        var signature = Compute(secret, method, PathOf(address), timestamp, nonce, pairs);
        return new SignedHeaders(signature, timestamp.ToString(CultureInfo.InvariantCulture), nonce);
    }

    /// <summary>
    /// The signature: HMAC-SHA-256 under the secret of the method, the path, the timestamp, the nonce and the pairs
    /// in ordinal key order, one per line, each key and value percent-encoded so no separator can hide in a value.
    /// </summary>
    public static string Compute(
        string secret, string method, string path, long timestamp, string nonce, IReadOnlyDictionary<string, string> pairs)
    {
        ArgumentNullException.ThrowIfNull(secret);
        ArgumentNullException.ThrowIfNull(pairs);
        var text = new StringBuilder()
            .Append(method.ToUpperInvariant()).Append('\n')
            .Append(Uri.EscapeDataString(path)).Append('\n')
            .Append(timestamp.ToString(CultureInfo.InvariantCulture)).Append('\n')
            .Append(Uri.EscapeDataString(nonce));
        foreach (var key in pairs.Keys.Order(StringComparer.Ordinal))
        {
            text.Append('\n').Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(pairs[key]));
        }

        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes(text.ToString()));
        return Convert.ToHexStringLower(mac);
    }

    /// <summary>
    /// True when <paramref name="authorization"/> is the signature of the request. The comparison takes the same time
    /// wherever the texts differ, so the answer leaks nothing about the right value.
    /// </summary>
    public static bool Matches(
        string secret, string? authorization, string method, string path, long timestamp, string nonce, IReadOnlyDictionary<string, string> pairs)
    {
        if (string.IsNullOrEmpty(authorization))
        {
            return false;
        }

        var expected = Encoding.ASCII.GetBytes(Compute(secret, method, path, timestamp, nonce, pairs));
        var given = Encoding.UTF8.GetBytes(authorization.Trim().ToLowerInvariant());
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }

    /// <summary>The timestamp header as seconds since 1970; null when it is not a plain decimal number.</summary>
    public static long? ParseTimestamp(string? text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) ? seconds : null;

    /// <summary>True when <paramref name="nonce"/> has the form <see cref="Sign"/> gives it.</summary>
    public static bool IsWellFormedNonce(string? nonce) =>
        nonce is { Length: NonceBytes * 2 } && nonce.All(c => char.IsAsciiHexDigitLower(c) || char.IsAsciiDigit(c));

    /// <summary>
    /// The form fields and address parameters as one map; false when a key appears twice anywhere (a value signed in
    /// one place could otherwise be read from the other).
    /// </summary>
    public static bool TryCombine(
        IEnumerable<KeyValuePair<string, string>>? form,
        IEnumerable<KeyValuePair<string, string>>? address,
        out IReadOnlyDictionary<string, string> pairs)
    {
        var combined = new Dictionary<string, string>(StringComparer.Ordinal);
        pairs = combined;
        foreach (var (key, value) in (form ?? []).Concat(address ?? []))
        {
            if (!combined.TryAdd(key, value))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The decoded pairs of an address's query (the text after its first "?"; none without one), as a form decoder reads
    /// them: "+" is a space, percent escapes are undone, and a key without "=" has an empty value.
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

        var query = address[(start + 1)..];
        var pairs = new List<KeyValuePair<string, string>>();
        foreach (var part in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = part.IndexOf('=', StringComparison.Ordinal);
            var key = equals < 0 ? part : part[..equals];
            var value = equals < 0 ? "" : part[(equals + 1)..];
            if (key.Length > 0)
            {
                pairs.Add(new(Decode(key), Decode(value)));
            }
        }

        return pairs;
    }

    /// <summary>The decoded path of an absolute address, as the service reads it.</summary>
    public static string PathOf(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        return Uri.UnescapeDataString(address.AbsolutePath);
    }

    private static string Decode(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));
}

/// <summary>The three header values of a signed request.</summary>
public sealed record SignedHeaders(string Signature, string Timestamp, string Nonce)
{
    /// <summary>Adds the three headers to an outgoing request.</summary>
    public void AddTo(System.Net.Http.Headers.HttpRequestHeaders headers)
    {
        ArgumentNullException.ThrowIfNull(headers);
        headers.TryAddWithoutValidation(RequestSignature.HeaderName, Signature);
        headers.TryAddWithoutValidation(RequestSignature.TimestampHeaderName, Timestamp);
        headers.TryAddWithoutValidation(RequestSignature.NonceHeaderName, Nonce);
    }
}
