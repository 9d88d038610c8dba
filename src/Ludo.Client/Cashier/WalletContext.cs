using Ludo.Client.Account.SignIn;
using Ludo.Client.Lobby;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Net.Web;
using Ludo.Client.Platform;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Protocol.Web;

namespace Ludo.Client.Cashier;

/// <summary>
/// What the money screens (wallet, verification, withdrawal) use of the run: the player state, the signed
/// web requests, the browser, the picture picker, the sign-in panel and where their panels are built.
/// </summary>
public sealed class WalletContext
{
    public required Stage Stage { get; init; }

    public required PlayerState Player { get; init; }

    public required Func<WebRequests?> Web { get; init; }

    public required Func<ApiManager?> Api { get; init; }

    /// <summary>Opens a web page in the system browser.</summary>
    public required Action<string> OpenUrl { get; init; }

    /// <summary>Shows the sign-in panel, for a guest who pressed a signed-in button.</summary>
    public required Action SignIn { get; init; }

    public required IImagePicker Picker { get; init; }

    /// <summary>The run's realtime session (the account screens' requests).</summary>
    public Func<ServerManager?> Session { get; init; } = static () => null;

    /// <summary>The run's clock, for the countdowns to an offer's end.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The lobby's log-out: forgets the player here and ends the session's token.</summary>
    public Action LogOut { get; init; } = static () => { };

    /// <summary>The stored access token every call carries.</summary>
    public string Token => Stage.Preferences.GetString(Constants.PKeys.ACCESS_TOKEN);

    /// <summary>The smallest withdrawal of the server-side settings.</summary>
    public decimal MinWithdraw => Player.Settings?.data?.minWithdraw ?? 0m;

    /// <summary>The context of the lobby <paramref name="lobby"/> runs in.</summary>
    public static WalletContext Of(LobbyView lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        Stage stage = lobby.Stage ?? throw new InvalidOperationException("The lobby is not on a stage.");
        LobbyContext context = lobby.Context;
        return new WalletContext
        {
            Stage = stage,
            Player = context.Player,
            Web = context.SignIn.Web,
            Api = context.SignIn.Api,
            OpenUrl = context.SignIn.OpenUrl,
            SignIn = lobby.logInPanel.show,
            Picker = new DesktopImagePicker(stage),
            Session = context.SignIn.Session,
            LogOut = lobby.logOutClick,
            Clock = context.SignIn.Clock,
        };
    }

    /// <summary>
    /// A modal panel of the scene, hidden, with its card: built under the shared dialogs, so messages and
    /// the loader show above it.
    /// </summary>
    public (Node Panel, Node Card) Modal(string name, string title, float height) => Modal(Stage, name, title, height);

    /// <summary>A modal panel of <paramref name="stage"/>'s scene under its shared dialogs, as <see cref="Modal(string, string, float)"/>.</summary>
    public static (Node Panel, Node Card) Modal(Stage stage, string name, string title, float height)
    {
        ArgumentNullException.ThrowIfNull(stage);
        (Node panel, Node card) = SignInWidgets.Modal(stage.SceneRoot, name, title, height);
        if (MessageView.On(stage) is { } dialogs && dialogs.Node.Parent == stage.SceneRoot)
        {
            panel.SetSiblingIndex(dialogs.Node.SiblingIndex);
        }

        return (panel, card);
    }

    /// <summary>Posts <paramref name="form"/> with the token to <paramref name="url"/>; the reply (null when unreadable) or the error text reaches the callbacks.</summary>
    public void Post(Func<SiteUrls, string> url, Dictionary<string, string> form, Action<ApiBase?> reply, Action<string> error)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(form);
        if (Web() is not { } web)
        {
            return;
        }

        form["token"] = Token;
        web.wsPost(url(web.Urls), form, text => reply(WebJson.TryRead<ApiBase>(text)), error);
    }
}
