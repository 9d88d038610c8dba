using System.Globalization;
using System.Security.Cryptography;

using Ludo.Client.Cashier;
using Ludo.Client.King;
using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Selection;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Net.Web;
using Ludo.Client.PrivateTables;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine;
using Ludo.Engine.Routines;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Services.Push;

/// <summary>
/// The run's push service. On the desktop the notifications come over the realtime link ("NOTIFICATION_EVENT"):
/// the device's push token is made once and kept in the preference store, and after each sign-in it is registered
/// with the service ("api/v1/fcm") with the topics the device joins ("joingame", "promotion" and the platform with
/// the version) while notifications are on. A notification shows in <see cref="NotificationView"/> (news of the
/// player's own money, and one with nothing to act on, passes by in <see cref="NotificationShortView"/>); its positive
/// button acts on it: a private table's invitation ("code") joins that table, "open" = "wallet" opens the wallet,
/// "players" and "id" open the table selection on that table, "game" = "zevodiza" the King tables, "click" its address.
/// </summary>
public sealed class FcmService
{
    /// <summary>The topics of <c>FcmService.Topics</c>.</summary>
    public static class Topics
    {
        public const string joingame = "joingame";
        public const string promotion = "promotion";
    }

    /// <summary>The topic of the player's own money news, as the service names it.</summary>
    private static class NoticeTopic
    {
        public const string Wallet = "wallet";
    }

    /// <summary>The "game" value of an invitation to the King tables.</summary>
    private const string KingGame = "zevodiza";

    private readonly Stage _stage;
    private readonly ServerManager _session;
    private readonly Func<WebRequests?> _web;
    private readonly Action<string> _openUrl;
    private readonly string _platformTopic;

    private FcmService(Stage stage, ServerManager session, Func<WebRequests?> web, Action<string> openUrl, string platformTopic)
    {
        _stage = stage;
        _session = session;
        _web = web;
        _openUrl = openUrl;
        _platformTopic = platformTopic;
    }

    /// <summary>The invitation of the last notification: its number of players and table kind.</summary>
    public string players { get; private set; } = "";

    public string gameId { get; private set; } = "";

    /// <summary>Starts the service for the run: its token, its two dialogs and its handlers.</summary>
    public static FcmService Install(Stage stage, ServerManager session, Func<WebRequests?> web, Action<string> openUrl, string platformName, string appVersion)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(session);
        var service = new FcmService(stage, session, web, openUrl, platformName + appVersion);
        if (stage.Preferences.GetString(Constants.PKeys.Token).Length == 0)
        {
            stage.Preferences.SetString(Constants.PKeys.Token, "desktop-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)));
        }

        NotificationView.Create(stage);
        NotificationShortView.Create(stage);
        session.OnLogInEvent += _ => service.Register();
        session.OnNotificationEvent += service.Received;
        return service;
    }

    /// <summary>Notifications are on unless the player switched them off (missing counts as on).</summary>
    public bool NotificationsOn => _stage.Preferences.GetInt(Constants.PKeys.NOTIFICATION, 1) == 1;

    /// <summary>The topics this device joins now: none while notifications are off.</summary>
    public IReadOnlyList<string> JoinedTopics => NotificationsOn ? [Topics.joingame, Topics.promotion, _platformTopic] : [];

    /// <summary>Tells the service which player and topics this device's token reaches.</summary>
    public void Register()
    {
        if (_web() is not { } web)
        {
            return;
        }

        web.wsPost(web.Urls.FCM_URL, new Dictionary<string, string>
        {
            ["token"] = _stage.Preferences.GetString(Constants.PKeys.Token),
            ["accessToken"] = _stage.Preferences.GetString(Constants.PKeys.ACCESS_TOKEN),
            ["topics"] = string.Join(' ', JoinedTopics),
        }, null, null);
    }

    /// <summary>A notification: shown with its title and body, the positive button acting on its message keys.</summary>
    public void Received(KXObject message)
    {
        ArgumentNullException.ThrowIfNull(message);
        KXObject data = message.ContainsKey("data") ? message.GetKXObject("data") : new KXObject();
        KXObject shown = message.ContainsKey("notification") ? message.GetKXObject("notification") : new KXObject();
        string text = shown.GetUtfString("title") + "\n" + shown.GetUtfString("body");
        if (data.ContainsKey("players") && data.ContainsKey("id"))
        {
            players = data.GetUtfString("players");
            gameId = data.GetUtfString("id");
        }

        // The player's own money news (a deposit's result) only passes by, once the lobby is free: the player is usually at
        // the cash screens, which say it already.
        if (message.GetUtfString("topic") != NoticeTopic.Wallet && Action(data) is { } act)
        {
            NotificationView.show(_stage, text, () =>
            {
                NotificationView.hide(_stage);
                act();
            }, () => NotificationView.hide(_stage));
        }
        else
        {
            NotificationShortView.show(_stage, text, 4);
        }
    }

    /// <summary>What the positive button does for these message keys; null when they ask for nothing.</summary>
    private Action? Action(KXObject data)
    {
        if (data.GetUtfString("code") is { Length: > 0 } code)
        {
            return () => InLobby(lobby => JoinPrivateTable(lobby, code));
        }

        if (data.GetUtfString("open") == "wallet")
        {
            return () => InLobby(lobby => WalletView.show(WalletContext.Of(lobby)));
        }

        if (data.ContainsKey("players") && data.ContainsKey("id"))
        {
            string count = data.GetUtfString("players");
            int table = int.TryParse("0" + data.GetUtfString("id"), NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : 0;
            return () => InLobby(lobby => openScreen(lobby, count, table));
        }

        if (data.GetUtfString("game") == KingGame)
        {
            return () => InLobby(KingTablesView.Open);
        }

        // Inside the game or in the browser, an address opens in the system's browser on the desktop.
        return data.GetUtfString("click") is { Length: > 0 } address && Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps
            ? () => _openUrl(address)
            : null;
    }

    /// <summary>
    /// Opens the table selection on an invitation's table: as the lobby's play-online button, then, once the realtime link
    /// is up (waiting up to 10 s), the selection's preselection of <paramref name="players"/> and <paramref name="gameId"/>.
    /// </summary>
    public Routine openScreen(LobbyView lobby, string players, int gameId)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        return lobby.Node.StartRoutine(OpenScreen(lobby, players, gameId));
    }

    private IEnumerable<Wait> OpenScreen(LobbyView lobby, string players, int gameId)
    {
        yield return Wait.EndOfFrame;
        lobby.playOnlineClick();
        LoaderView.On(_stage)?.show(PushTexts.PleaseWait);
        yield return Wait.RealSeconds(0.5);
        for (int tries = 0; tries < 10 && _session.kxs?.isConnected() != true; tries++)
        {
            yield return Wait.RealSeconds(1);
        }

        yield return Wait.RealSeconds(0.5);
        LoaderView.On(_stage)?.hide();
        _stage.SceneRoot.FindBehaviours<SelectionColor>().FirstOrDefault()?.selectGameId(players, gameId);
    }

    private void InLobby(Action<LobbyView> act)
    {
        if (LobbyView.On(_stage) is { } lobby)
        {
            act(lobby);
        }
    }

    private static void JoinPrivateTable(LobbyView lobby, string code)
    {
        PrivateTableView.Open(lobby);
        if (PrivateTableView.On(lobby.Stage) is { } view)
        {
            view.codeInput.Text = code;
            view.privateJoinRoomClick();
        }
    }
}
