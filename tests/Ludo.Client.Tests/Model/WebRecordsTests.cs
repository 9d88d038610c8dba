/*
 * Checks how the web API's JSON records are read and written through WebJson: exact-case key
 * names, defaults for absent keys, and a reply envelope whose payload becomes a typed record only
 * on request. The tests share no state; each reads literal JSON, or parses written JSON back to
 * look at its keys.
 */
using System.Text.Json.Nodes;

using Ludo.Protocol.Web;

namespace Ludo.Client.Tests.Model;

public sealed class WebRecordsTests
{
    [Fact]
    public void Keys_that_differ_only_in_case_stay_apart_and_missing_keys_keep_defaults()
    {
        var user = WebJson.TryRead<User>("""{"userName":"asha@x","USERNAME":"rt_42","refferBy":{"id":7},"unknown":1}""");

        // A reader that ignored case would put both names into one member; the "unknown" key must
        // not fail the read.
        Assert.Equal(("asha@x", "rt_42", 7), (user?.userName, user?.USERNAME, user?.refferBy?.id));
        Assert.Null(user?.social);
        Assert.False(user?.mobileNoVerify);
    }

    [Fact]
    public void Written_records_carry_every_key_with_its_exact_name()
    {
        var wallet = JsonNode.Parse(WebJson.Write(new Wallet { depositeAmount = 5 }))!.AsObject();
        var envelope = JsonNode.Parse(WebJson.Write(new ApiBase<Wallet> { status = true, code = 200, data = new Wallet() }))!.AsObject();

        // Sequences are compared, so key order counts too, and members left at their default must
        // still be written.
        Assert.Equal(["totalAmount", "cashAmount", "depositeAmount", "referralAmount", "bonusAmount"], wallet.Select(p => p.Key));
        Assert.Equal(["status", "message", "code", "data"], envelope.Select(p => p.Key));
    }

    [Fact]
    public void The_envelope_reads_its_payload_as_the_record_the_call_expects()
    {
        var reply = WebJson.TryRead<ApiBase>("""{"status":false,"code":403,"message":"Login again","data":{"cashAmount":12.5}}""");

        // An HTML error page is no JSON, and must give null rather than throw.
        Assert.True(reply?.IsTokenRefused);
        Assert.Equal(12.5m, reply?.DataAs<Wallet>()?.cashAmount);
        Assert.Null(WebJson.TryRead<ApiBase>("<html>502</html>"));
    }

    [Fact]
    public void Settings_read_money_as_decimals_and_ports_per_transport()
    {
        var settings = WebJson.TryRead<GameSettingData>(
            """{"status":true,"data":{"minVersion":1.2,"minWithdraw":0.1,"bonusUsedPercent":12.5,"servers":[{"name":"ludo","tcp":9933,"udp":0,"maintenance":false,"status":true}]}}""");

        Assert.Equal(0.1m, settings?.data?.minWithdraw);
        Assert.Equal(12.5m, settings?.data?.bonusUsedPercent);
        Assert.Equal((9933, 0, true), (settings!.data!.servers![0].tcp, settings.data.servers[0].udp, settings.data.servers[0].status));
    }
}
