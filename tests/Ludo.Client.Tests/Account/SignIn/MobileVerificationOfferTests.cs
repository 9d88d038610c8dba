using Ludo.Client.Account.SignIn;
using Ludo.Client.Scripted;
using Ludo.Client.Tests.Lobby;

namespace Ludo.Client.Tests.Account.SignIn;

/// <summary>The lobby offers an e-mail account the mobile verification until the player verifies or closes it, and never after closing.</summary>
public sealed class MobileVerificationOfferTests
{
    [Fact]
    public async Task An_email_account_is_asked_again_at_each_lobby_until_it_closes_the_screen_and_then_no_more()
    {
        await using var client = await LobbyHarness.StartInLobbyAsync();
        await client.RunUntilAsync(() => LogInView.On(client.Host.Stage)?.IsShowing == true, "the sign-in panel");
        client.Host.Click("SignUpLink");
        client.Host.TypeInto("FullNameInput", "Meera Iyer");
        client.Host.TypeInto("EmailInput", "meera.offer@example.in");
        client.Host.TypeInto("EmailPasswordInput", "chai-at-seven-42");
        client.Host.TypeInto("EmailDobInput", ScriptedAccount.AdultDateOfBirth);
        client.Host.Click("EmailSignUpButton");
        await client.RunUntilAsync(() => client.Player.User is not null, "the new player's profile");
        client.Host.Step();
        MobileVerification verification = MobileVerification.On(client.Host.Stage)!;
        Assert.True(verification.IsShowing);

        // Neither verified nor closed: the next lobby (a start, a return from a match) asks again.
        await ReopenLobbyAsync(client);
        verification = MobileVerification.On(client.Host.Stage)!;
        Assert.True(verification.IsShowing);

        client.Host.Click(MobileVerification.NodeName + "/Card/CloseButton");
        Assert.False(verification.IsShowing);
        Assert.Equal(client.Player.User!.id.ToString(System.Globalization.CultureInfo.InvariantCulture), client.Host.Preferences.GetString(MobileVerification.DismissedKey));
        await ReopenLobbyAsync(client);
        Assert.False(MobileVerification.On(client.Host.Stage)!.IsShowing);
    }

    /// <summary>Opens the lobby again and waits for the profile its start fetches.</summary>
    private static async Task ReopenLobbyAsync(LobbyHarness client)
    {
        int profiles = 0;
        void Count(Protocol.Web.User? user) => profiles++;
        client.Player.UserChanged += Count;
        client.OpenLobby();
        await client.RunUntilAsync(() => profiles > 0, "the lobby's profile");
        client.Player.UserChanged -= Count;
        client.Host.Step();
    }
}
