using System.Security.Cryptography;
using System.Text;

using Ludo.Protocol.Signing;

namespace Ludo.Protocol.Tests.Signing;

public class RequestSignatureTests
{
    private const string Secret = "4815162342";

    private static string Sha(string text) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void Single_pair_is_hashed_twice_with_the_secret()
    {
        var signature = RequestSignature.Compute(Secret, [new("token", "abc")]);

        Assert.Equal(Sha(Secret + Sha(Secret + "&token=abc")), signature);
    }

    [Fact]
    public void No_pairs_signs_the_secret_alone()
    {
        Assert.Equal(Sha(Secret + Sha(Secret)), RequestSignature.Compute(Secret, null, null));
    }

    [Fact]
    public void Keys_are_ordered_linguistically_not_by_code_unit()
    {
        var signature = RequestSignature.Compute(
            Secret, [new("token", "t"), new("Result", "r")], [new("_version", "1.5")]);

        Assert.Equal(Sha(Secret + Sha(Secret + "&_version=1.5&Result=r&token=t")), signature);
    }

    [Fact]
    public void Lower_case_key_sorts_before_the_same_key_in_upper_case()
    {
        var signature = RequestSignature.Compute(Secret, [new("Id", "2"), new("id", "1")]);

        Assert.Equal(Sha(Secret + Sha(Secret + "&id=1&Id=2")), signature);
    }

    [Fact]
    public void Second_map_replaces_a_key_of_the_first()
    {
        var signature = RequestSignature.Compute(Secret, [new("_version", "form")], [new("_version", "address")]);

        Assert.Equal(Sha(Secret + Sha(Secret + "&_version=address")), signature);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("not-a-signature", false)]
    [InlineData("good", true)]
    [InlineData("GOOD", true)]
    public void Matches_accepts_only_the_right_signature(string? given, bool expected)
    {
        KeyValuePair<string, string>[] pairs = [new("token", "abc")];
        var good = RequestSignature.Compute(Secret, pairs);
        var authorization = given switch
        {
            "good" => good,
            "GOOD" => good.ToUpperInvariant(),
            _ => given,
        };

        Assert.Equal(expected, RequestSignature.Matches(Secret, authorization, pairs));
        Assert.False(RequestSignature.Matches("0000000000", good, pairs));
    }

    [Theory]
    [InlineData("http://h/api/v1/appsetting", "")]
    [InlineData("http://h/a?_version=1.5&_platform=Android", "_version=1.5;_platform=Android")]
    [InlineData("http://h/a?platform=x%20y&flag&_version=2", "platform=x%20y;flag=;_version=2")]
    public void Address_parameters_are_read_undecoded(string address, string expected)
    {
        var pairs = RequestSignature.AddressParameters(address);

        Assert.Equal(expected, string.Join(';', pairs.Select(p => p.Key + "=" + p.Value)));
    }
}
