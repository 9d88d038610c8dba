/*
 * Covers what a device reports about itself, an install report sent without an access token and a
 * push registration tied to a player, by posting to the service over SQLite.
 */
using System.Net;

using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Accounts;

public sealed class DeviceTests : ServiceUnderTest
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    [Fact]
    public async Task An_install_report_is_acknowledged()
    {
        var (status, reply) = await PostAsync("installreferrer", new Dictionary<string, string> { ["userId"] = "7" });

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.True(reply.status);
    }

    [Fact]
    public async Task A_push_registration_is_kept_for_the_player_whose_access_token_it_carries_and_refused_without_one()
    {
        var token = await RegisterAsync("9876543210");
        var registration = new Dictionary<string, string>
        {
            ["user.userName"] = "9876543210", ["token"] = "device-1", ["topics"] = "joingame promotion Desktop1.0 bad/topic",
        };

        // One dictionary is posted twice and only the access token is added in between, so the
        // refusal shows that naming a player by mobile number is not enough.
        var (_, named) = await PostAsync("fcm", registration);
        registration["accessToken"] = token;
        var (_, signed) = await PostAsync("fcm", registration);

        Assert.False(named.status);
        Assert.True(signed.status, signed.message);
        var player = (await Data.Players.FindByMobileAsync("9876543210"))!;
        // Four topics were sent and three are kept: "bad/topic" is dropped, and "Desktop1.0" comes
        // first because capitals sort before small letters.
        Assert.Equal(["Desktop1.0", "joingame", "promotion"], await Data.Notices.TopicsAsync(player.Id));
    }
}
