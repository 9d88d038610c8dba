/*
 * Checks when the lobby shows the mobile verification screen to an account made by e-mail, and
 * what a log-out keeps of the player's choice. Both tests begin with SignUpByEmailAsync, which
 * leaves a signed-in player in the lobby with the offer open. Closing the offer writes the
 * player's id to the preferences, and that entry decides whether later lobbies ask again.
 * ReopenLobbyAsync stands for a later lobby and returns once its profile has arrived, since an
 * earlier check could miss an offer still to come.
 */
using Ludo.Client.Account.SignIn;
using Ludo.Client.Model;
using Ludo.Client.Net.Web;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Scripted;
using Ludo.Client.Tests.Lobby;

namespace Ludo.Client.Tests.Account.SignIn;

/// <summary>The lobby offers an e-mail account the mobile verification until the player verifies or closes it, and never after closing.</summary>
public sealed class MobileVerificationOfferTests
{
    [Fact]
    public async Task An_email_account_is_asked_again_at_each_lobby_until_it_closes_the_screen_and_then_no_more()
    {
        await using LobbyHarness client = await SignUpByEmailAsync("Meera Iyer", "meera.offer@example.in", "chai-at-seven-42");
        MobileVerification verification = MobileVerification.On(client.Host.Stage)!;
        Assert.True(verification.IsShowing);

        // Neither verified nor closed: the next lobby (a start, a return from a match) asks again.
        await ReopenLobbyAsync(client);
        // Looked up afresh so that the check is made on the view the stage holds after the
        // reopening.
        verification = MobileVerification.On(client.Host.Stage)!;
        Assert.True(verification.IsShowing);

        client.Host.Click(MobileVerification.NodeName + "/Card/CloseButton");
        Assert.False(verification.IsShowing);
        // The preference holds the id of the player who closed the offer, not a plain yes or no,
        // and is written in the invariant culture so the text does not vary with the machine's
        // settings.
        Assert.Equal(client.Player.User!.id.ToString(System.Globalization.CultureInfo.InvariantCulture), client.Host.Preferences.GetString(MobileVerification.DismissedKey));
        await ReopenLobbyAsync(client);
        Assert.False(MobileVerification.On(client.Host.Stage)!.IsShowing);
    }

    [Fact]
    public async Task Logging_out_forgets_the_session_and_the_player_but_not_the_players_closing_of_the_offer()
    {
        await using LobbyHarness client = await SignUpByEmailAsync("Nisha Menon", "nisha.offer@example.in", "monsoon-tea-77");
        client.Host.Click(MobileVerification.NodeName + "/Card/CloseButton");
        string dismissedBy = client.Host.Preferences.GetString(MobileVerification.DismissedKey);
        // Plants a saved code so that the log-out has one to remove; without it the later check on
        // this key would prove nothing.
        client.Host.Preferences.SetString(Constants.PKeys.MobileOTPCode, "482913");

        client.Host.Click("LogOutButton");
        await client.RunUntilAsync(() => client.ShownMessage() is not null, "the server's log-out");
        MessageView.On(client.Host.Stage)!.hide();
        client.Host.Advance(0.5);
        // Session token, saved code and cached profile must all go, while the dismissal read
        // before the log-out must survive unchanged.
        Assert.DoesNotContain(client.Host.Preferences.Keys, key => key is Constants.PKeys.ACCESS_TOKEN or Constants.PKeys.MobileOTPCode or CacheService.ProfileKey);
        Assert.Equal(dismissedBy, client.Host.Preferences.GetString(MobileVerification.DismissedKey));

        client.Host.TypeInto("UserNameInput", "nisha.offer@example.in");
        client.Host.TypeInto("PasswordInput", "monsoon-tea-77");
        client.Host.Click("LoginButton");
        await client.RunUntilAsync(() => client.Player.User is not null, "the password sign-in");
        // One more step after the profile arrives gives the lobby its chance to open the offer
        // before its absence is checked.
        client.Host.Step();
        Assert.False(MobileVerification.On(client.Host.Stage)!.IsShowing);
    }

    /// <summary>A lobby with a new e-mail account signed in: one without a verified mobile number.</summary>
    private static async Task<LobbyHarness> SignUpByEmailAsync(string fullName, string email, string password)
    {
        LobbyHarness client = await LobbyHarness.StartInLobbyAsync();
        await client.RunUntilAsync(() => LogInView.On(client.Host.Stage)?.IsShowing == true, "the sign-in panel");
        client.Host.Click("SignUpLink");
        client.Host.TypeInto("FullNameInput", fullName);
        client.Host.TypeInto("EmailInput", email);
        client.Host.TypeInto("EmailPasswordInput", password);
        client.Host.TypeInto("EmailDobInput", ScriptedAccount.AdultDateOfBirth);
        client.Host.Click("EmailSignUpButton");
        await client.RunUntilAsync(() => client.Player.User is not null, "the new player's profile");
        client.Host.Step();
        // The caller owns the harness and disposes it, here through await using.
        return client;
    }

    /// <summary>Opens the lobby again and waits for the profile its start fetches.</summary>
    private static async Task ReopenLobbyAsync(LobbyHarness client)
    {
        // Player.User may still be set from the earlier lobby, so waiting for it to be non-null
        // could end at once. Counting change events from just before the opening waits for a new
        // one.
        int profiles = 0;
        void Count(Protocol.Web.User? user) => profiles++;
        client.Player.UserChanged += Count;
        client.OpenLobby();
        await client.RunUntilAsync(() => profiles > 0, "the lobby's profile");
        client.Player.UserChanged -= Count;
        client.Host.Step();
    }
}
