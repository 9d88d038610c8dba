/*
 * Handles the account side of the lobby: LobbyView.Subscribe attaches these handlers to the
 * session, the player state and the web calls. A successful login updates the header, hides the
 * panels, posts the push token and asks for the profile and wallet; OnProfile then draws the
 * player when the player state reports a user. The log-out button, a server log-out and a refused
 * token share one course: forget the stored data, draw the guest, then set the indicator.
 */
using Ludo.Client.Account.SignIn;
using Ludo.Client.Model;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Sounds;
using Ludo.Client.Ui.Utilities;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using Ludo.Protocol.Web;

namespace Ludo.Client.Lobby;

/// <summary>The lobby's reactions to login, registration, login errors and log-outs, and its log-out button.</summary>
public sealed partial class LobbyView
{
    /// <summary>Signs out here and on the game server: every stored value is cleared, settings included, except the few a log-out keeps (<see cref="LogOutPreferences"/>).</summary>
    public void logOutClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        ForgetEverything();
        ShowGuest(LobbyTexts.Guest, "0");
        Session?.logout();
        // Comes last because the colour is worked out from the link and the player state, which
        // the lines above change.
        SetIndicator();
    }

    private void OnLogIn(KXObject param)
    {
        LoaderView.On(Stage)?.hide();
        Responce reply = Read<Responce>(param);
        if (!reply.Status)
        {
            // A refused login drops the token and the user but leaves the sign-in panels as they
            // are, so the player can try again.
            Stage?.Preferences.SetString(Constants.PKeys.ACCESS_TOKEN, string.Empty);
            Context.Player.SetUser(null);
            MessageView.On(Stage)?.show(reply.Message ?? string.Empty, true);
            return;
        }

        // Set directly, since SetIndicator goes by the player state and this handler has not put a
        // user there.
        onlineIndicator.Tint = Green;
        logOutButton.Node.SetActive(true);
        logInPanel.hide();
        signUpPanel.hide();
        PostPushToken(param);
        Api?.getProfile();
        Api?.getWallet();
    }

    private void OnSignUp(KXObject param)
    {
        LoaderView.On(Stage)?.hide();
        Responce reply = Read<Responce>(param);
        if (!reply.Status)
        {
            MessageView.On(Stage)?.show(reply.Message ?? string.Empty, true);
            return;
        }

        // Brings the home screen back if its node was switched off.
        Node.SetActive(true);
        signUpPanel.hide();
        logInPanel.hide();
        logOutButton.Node.SetActive(true);
        PostPushToken(param);
    }

    // Tells the service which push token reaches this player ("empty" while the device has none).
    private void PostPushToken(KXObject param)
    {
        string pushToken = Stage?.Preferences.GetString(Constants.PKeys.Token) ?? string.Empty;
        var form = new Dictionary<string, string>
        {
            ["user.userName"] = param.GetUtfString(ProtocolKeys.UserName),
            ["token"] = pushToken.Length > 0 ? pushToken : "empty",
            ["accessToken"] = Stage?.Preferences.GetString(Constants.PKeys.ACCESS_TOKEN) ?? string.Empty,
        };
        // Without a web service the form is dropped and the login goes on as usual.
        if (Context.SignIn.Web() is { } web)
        {
            web.wsPost(web.Urls.FCM_URL, form, null, null);
        }
    }

    private void OnLogInError(KXObject _)
    {
        Stage?.Preferences.SetString(Constants.PKeys.ACCESS_TOKEN, string.Empty);
        Context.Player.SetUser(null);
        ShowGuest(LobbyTexts.LoginErrorGuest, CurrencyManager.getCurrency() + "0");
        SetIndicator();
        // Shows the popup only if the link is down; with the link up this hides it, as the error
        // then concerns the login alone.
        disconnectPopup.SetActive(!IsConnected);
    }

    /// <summary>
    /// The server ended the session, so unlike the button this sends no logout back; it opens the
    /// sign-in panel and explains why.
    /// </summary>
    private void OnLogout(KXObject param)
    {
        ForgetEverything();
        ShowGuest(LobbyTexts.Guest, "0");
        SetIndicator();
        logInPanel.show();
        Responce reply = Read<Responce>(param);
        // Missing parts become empty text, so a reply with only the reason "X" shows a blank line
        // and then "X".
        MessageView.On(Stage)?.show((reply.Message ?? string.Empty) + "\n" + (reply.Reason ?? string.Empty), true);
    }

    // A refused token (403): the web side has already forgotten the player; finish as the button does.
    private void OnSignedOut()
    {
        ForgetEverything();
        ShowGuest(LobbyTexts.Guest, "0");
        Session?.logout();
        SetIndicator();
    }

    private void OnProfile(User? user)
    {
        // A cleared user is ignored here; the code that clears it draws the guest itself.
        if (user is null)
        {
            return;
        }

        // A profile without a token must not wipe the stored one.
        if (!string.IsNullOrEmpty(user.token))
        {
            Stage?.Preferences.SetString(Constants.PKeys.ACCESS_TOKEN, user.token);
        }

        ShowPlayer(user);
        SetIndicator();
        // With the link down the loader carries the connection message, so it stays until
        // OnConnection hides it.
        if (IsConnected)
        {
            LoaderView.On(Stage)?.hide();
        }
    }

    /// <summary>
    /// Preferences are reachable only through the stage, but the player state is signed out even
    /// without one.
    /// </summary>
    private void ForgetEverything()
    {
        if (Stage is { } stage)
        {
            LogOutPreferences.Clear(stage.Preferences);
        }

        Context.Player.SignOut();
    }
}
