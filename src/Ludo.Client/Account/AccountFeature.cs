using Ludo.Client.Account.Profile;
using Ludo.Client.Cashier;
using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Features;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Ui.Dialogs;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Account;

/// <summary>
/// The account on the lobby: the header's picture opens the profile side panel, and a registration over the game
/// server (e-mail or a provider), whose reply carries the new token, fetches the player's profile and
/// wallet as a sign-in does; a refused sign-in that the player is waiting for ends its loader with the
/// server's reason.
/// </summary>
public static class AccountFeature
{
    public static void Register(LobbyRegistry lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        lobby.Add(LobbyEntries.Slot("ProfileButton", view => SettingPanel.show(view)));
        lobby.React(view => new Registered(view));
    }

    private sealed class Registered : IDisposable
    {
        private readonly LobbyView _lobby;
        private readonly ServerManager? _session;

        public Registered(LobbyView lobby)
        {
            _lobby = lobby;
            _session = lobby.Context.SignIn.Session();
            _session?.signUpEventer += OnSignUp;
            _session?.OnLogInErrorEventer += OnLogInError;
        }

        public void Dispose()
        {
            _session?.signUpEventer -= OnSignUp;
            _session?.OnLogInErrorEventer -= OnLogInError;
        }

        private void OnLogInError(KXObject reply)
        {
            if (LoaderView.On(_lobby.Stage) is { IsShowing: true } loader)
            {
                loader.hide();
                MessageView.On(_lobby.Stage)?.show(reply.GetUtfString("message"), true);
            }
        }

        private void OnSignUp(KXObject reply)
        {
            if (reply.GetBool("status") && reply.GetUtfString("token").Length > 0 && _lobby.Context.SignIn.Api() is { } api)
            {
                api.refreshProfile();
                api.refreshWallet();
            }
        }
    }
}
