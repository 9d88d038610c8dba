/*
 * Pins down how a request is signed and checked: an HMAC-SHA256 in lower-case hex over method,
 * path, timestamp, nonce and pairs. One test rebuilds the signed text by hand; others compare
 * signatures or pass them to Matches. The Sign helper supplies one fixed request, so a test names
 * only the part it varies. The parsing tests cover how address parameters are read and merged with
 * body pairs.
 */
using System.Security.Cryptography;
using System.Text;

using Ludo.Protocol.Signing;

using Microsoft.Extensions.Time.Testing;

namespace Ludo.Protocol.Tests.Signing;

public class RequestSignatureTests
{
    private const string Secret = "4815162342";
    private const string Nonce = "0123456789abcdef0123456789abcdef";
    private const long Timestamp = 1_764_583_200;

    private static Dictionary<string, string> Pairs(params (string Key, string Value)[] pairs) =>
        pairs.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);

    /// <summary>
    /// Matches_accepts_only_the_right_signature repeats these defaults as literals, so a change
    /// here must be made there too.
    /// </summary>
    private static string Sign(string method = "POST", string path = "/api/v1/getpaymentlink/10", long timestamp = Timestamp, string nonce = Nonce,
        IReadOnlyDictionary<string, string>? pairs = null) =>
        RequestSignature.Compute(Secret, method, path, timestamp, nonce, pairs ?? Pairs(("token", "abc")));

    [Fact]
    public void The_signature_is_an_hmac_over_method_path_time_nonce_and_pairs_one_per_line_in_ordinal_order()
    {
        // The method is upper-cased and the path is escaped whole, slashes included. Ordinal order
        // compares character codes, R (0x52) before _ (0x5F) before t (0x74), whatever order the
        // pairs came in. No line break follows the last pair.
        var text = "POST\n%2Fapi%2Fv1%2Fx\n1764583200\n" + Nonce + "\nResult=WIN\n_version=1.5\ntoken=a%26b%3Dc";
        var expected = Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(Secret), Encoding.UTF8.GetBytes(text)));

        var signature = RequestSignature.Compute(
            Secret, "post", "/api/v1/x", Timestamp, Nonce, Pairs(("token", "a&b=c"), ("_version", "1.5"), ("Result", "WIN")));

        Assert.Equal(expected, signature);
    }

    public static TheoryData<string, string> Changes => new()
    {
        { "method", Sign(method: "GET") },
        { "path", Sign(path: "/api/v1/getpaymentlink/100000") },
        { "timestamp", Sign(timestamp: Timestamp + 1) },
        { "nonce", Sign(nonce: "f123456789abcdef0123456789abcdef") },
        { "value", Sign(pairs: Pairs(("token", "abd"))) },
        { "extra pair", Sign(pairs: Pairs(("token", "abc"), ("amount", "1"))) },
        { "a pair hidden in a value", Sign(pairs: Pairs(("token", "abc\namount=1"))) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Changing_any_signed_part_changes_the_signature(string part, string changed) =>
        Assert.True(Sign() != changed, part);

    [Fact]
    public void Separators_inside_values_cannot_make_two_forms_sign_alike()
    {
        var two = Sign(pairs: Pairs(("fullName", "A"), ("gender", "x")));
        var one = Sign(pairs: Pairs(("fullName", "A&gender=x")));
        // Unescaped, this would give the very lines of the two-pair form, fullName=A and then
        // gender=x.
        var onePerLine = Sign(pairs: Pairs(("fullName", "A\ngender=x")));

        Assert.Equal(3, new[] { two, one, onePerLine }.Distinct().Count());
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("not-a-signature", false)]
    [InlineData("good", true)]
    [InlineData("GOOD", true)]
    public void Matches_accepts_only_the_right_signature(string? given, bool expected)
    {
        var good = Sign();
        // Attribute arguments must be constants, so good and GOOD stand for the computed signature
        // in lower and upper case; hex case does not matter to Matches.
        var authorization = given switch
        {
            "good" => good,
            "GOOD" => good.ToUpperInvariant(),
            _ => given,
        };

        Assert.Equal(expected, RequestSignature.Matches(Secret, authorization, "POST", "/api/v1/getpaymentlink/10", Timestamp, Nonce, Pairs(("token", "abc"))));
        Assert.False(RequestSignature.Matches("0000000000", good, "POST", "/api/v1/getpaymentlink/10", Timestamp, Nonce, Pairs(("token", "abc"))));
    }

    [Fact]
    public void Sign_gives_the_clock_s_second_a_fresh_nonce_and_a_signature_over_the_decoded_address()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.FromUnixTimeSeconds(Timestamp));
        // In the path %20 becomes a space; in the query + becomes a space and %26 an ampersand.
        // Matches below is given these decoded forms, with the query pairs and the body's token in
        // one set.
        var address = new Uri("http://h/api/v1/user%20x/wallet?_version=1.5&name=a+b%26c");

        var first = RequestSignature.Sign(Secret, "POST", address, [new("token", "t")], clock);
        // The clock stands still, so only the nonce can make the two calls differ.
        var second = RequestSignature.Sign(Secret, "POST", address, [new("token", "t")], clock);

        Assert.Equal("1764583200", first.Timestamp);
        Assert.True(RequestSignature.IsWellFormedNonce(first.Nonce));
        Assert.NotEqual(first.Nonce, second.Nonce);
        var pairs = Pairs(("_version", "1.5"), ("name", "a b&c"), ("token", "t"));
        Assert.True(RequestSignature.Matches(Secret, first.Signature, "POST", "/api/v1/user x/wallet", Timestamp, first.Nonce, pairs));
    }

    /// <summary>
    /// The first row repeats the key across form and address, the second inside the form alone.
    /// TryCombine reports this by returning false, Sign by throwing.
    /// </summary>
    [Theory]
    [InlineData("a=1", "a=2")]
    [InlineData("a=1&a=2", null)]
    public void A_key_given_twice_is_refused(string form, string? address)
    {
        var formPairs = RequestSignature.AddressParameters("?" + form);

        Assert.False(RequestSignature.TryCombine(formPairs, RequestSignature.AddressParameters("?" + address), out _));
        Assert.Throws<ArgumentException>(() => RequestSignature.Sign(
            Secret, "POST", new Uri("http://h/p" + (address is null ? "" : "?" + address)), formPairs, TimeProvider.System));
    }

    /// <summary>
    /// Splitting comes before decoding, so an escaped &amp; or = stays in its value. A name without
    /// = gets an empty value, an empty piece between two &amp; is dropped, and order is kept.
    /// </summary>
    [Theory]
    [InlineData("http://h/api/v1/appsetting", "")]
    [InlineData("http://h/a?_version=1.5&_platform=Android", "_version=1.5;_platform=Android")]
    [InlineData("http://h/a?platform=x%20y&flag&_version=2+3", "platform=x y;flag=;_version=2 3")]
    [InlineData("?a=%26&&b=%3D", "a=&;b==")]
    public void Address_parameters_are_read_decoded_as_a_form_decoder_reads_them(string address, string expected)
    {
        var pairs = RequestSignature.AddressParameters(address);

        Assert.Equal(expected, string.Join(';', pairs.Select(p => p.Key + "=" + p.Value)));
    }

    /// <summary>
    /// Upper case, half the length, empty and null are refused by returning false, not by an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", true)]
    [InlineData("0123456789ABCDEF0123456789ABCDEF", false)]
    [InlineData("0123456789abcdef", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_nonces_of_the_signing_form_are_accepted(string? nonce, bool expected) =>
        Assert.Equal(expected, RequestSignature.IsWellFormedNonce(nonce));
}
