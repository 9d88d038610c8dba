/*
 * Assembles the lobby's node tree and hands back the LobbyView that runs it. Build first makes the
 * home node with the controller on it, lets LobbyHome fill the home screen, then adds the
 * selection screens, the disconnect popup, the sign-in panels and the dialogs beside it under the
 * root. The controller's panel properties are filled here, and its OnStart relies on them, so it
 * must not start before Build has set them. Register ties Build to the scene's name.
 */
using System.Numerics;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Lobby.Selection;
using Ludo.Client.Model;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Ludo.Engine.UI;

namespace Ludo.Client.Lobby;

/// <summary>
/// Builds the lobby scene "LobbyScene": the home screen with its header, game-kind cards and bottom bar,
/// the selection screens, the sign-in panels and the scene's dialogs, wired to one <see cref="LobbyView"/>.
/// </summary>
public static class LobbyScene
{
    /// <summary>
    /// The same constant that PassChecks loads to rebuild the lobby and OnDestroyed stores as the
    /// last scene.
    /// </summary>
    public const string Name = Constants.Scene.LOBBY_SCENE;

    /// <summary>Registers the scene; <paramref name="context"/> is read each time it is built.</summary>
    public static void Register(SceneManager scenes, Func<LobbyContext> context)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(context);
        // The context is asked for inside the callback, so a reloaded lobby gets the one current
        // at that moment.
        scenes.Register(Name, root => Build(root, context()));
    }

    /// <summary>Builds the lobby under <paramref name="root"/> and returns its controller.</summary>
    public static LobbyView Build(Node root, LobbyContext context)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(context);
        Node home = root.AddChild("Lobby").Stretch();
        Image background = UiKit.AddImage(home, "Background", SpriteNames.Background, UiColours.Night);
        background.Node.Stretch();
        // Must come before the LobbyHome calls, which store their widgets in this object. It sits
        // on the home node, not the root, so switching that node off leaves the panels under the
        // root untouched.
        LobbyView lobby = home.AddBehaviour(new LobbyView { Context = context });
        LobbyHome.AddHeader(home, lobby, context.Features);
        LobbyHome.AddKinds(home, lobby, context.Features);
        LobbyHome.AddBottomBar(home, lobby, context.Features);

        // One panel serves the four online kinds: PlayGate sets selectedGameSubTypeTamber and then
        // shows it.
        lobby.selectColorAndPlayerPanel = SelectionPanel.Create(
            root, "SelectColorAndPlayerPanel", "Classic", SelectionControls.Colours | SelectionControls.TwoOrFourPlayers | SelectionControls.Tables, lobby);
        lobby.withComputerPlayerSeclectPanel = SelectionPanel.Create(
            root, "WithComputerPlayerSelectPanel", "Computer", SelectionControls.Colours | SelectionControls.TwoOrFourPlayers | SelectionControls.ComputerPlay, lobby);
        lobby.localPlayerSeclectPanel = SelectionPanel.Create(
            root, "LocalPlayerSelectPanel", "Pass & Play", SelectionControls.SingleOrTeam | SelectionControls.Next, lobby);
        // Calling setup builds the panel at once; only the action that shows it is kept. Without a
        // setup the property is left as it is.
        if (context.OfflineSetup is { } setup)
        {
            lobby.localPlayerSeclectPanel.OfflineSetup = setup(root);
        }

        lobby.disconnectPopup = AddDisconnectPopup(root);
        lobby.logInPanel = LogInView.Create(root, context.SignIn);
        lobby.signUpPanel = SignUpView.Create(root, context.SignIn);
        // The two sign-in panels refer to each other, so they can be linked only after both exist.
        lobby.logInPanel.signUpPanel = lobby.signUpPanel;
        lobby.signUpPanel.loginPanel = lobby.logInPanel;
        // No reference is kept to these three; ShowPlayer, for one, finds the MobileVerification
        // panel through the stage.
        MobileLoginView.Create(root, context.SignIn);
        ReferralView.Create(root, context.SignIn);
        MobileVerification.Create(root, context.SignIn);
        SceneDialogs.AddTo(root);
        return lobby;
    }

    /// <summary>
    /// Built hidden. OnLogInError shows it when the link is down, and OnConnection hides it once
    /// the link is back.
    /// </summary>
    private static Node AddDisconnectPopup(Node root)
    {
        Node popup = root.AddChild("DisconnectPopup").Stretch();
        UiKit.AddBackdrop(popup);
        Image card = UiKit.AddImage(popup, "Card", SpriteNames.DialogPanel);
        card.Node.Place(new Vector2(0.5f, 0.5f), new Vector2(860, 420));
        Label title = UiKit.AddLabel(card.Node, "Title", "No connection", 56, UiColours.Ink, bold: true);
        title.Node.Place(new Vector2(0.5f, 0f), new Vector2(780, 80), new Vector2(0, 40));
        Label text = UiKit.AddLabel(card.Node, "Message", "We are trying to reach the game server again.", 38, UiColours.InkSoft);
        text.Node.Place(new Vector2(0.5f, 0f), new Vector2(760, 120), new Vector2(0, 130));
        Button ok = UiKit.AddButton(card.Node, "OkButton", "OK", "Blue", new Vector2(360, 120));
        ok.Node.Place(new Vector2(0.5f, 1f), new Vector2(360, 120), new Vector2(0, -40));
        // Only closes the popup; it starts no new connection attempt.
        ok.Clicked += () => popup.SetActive(false);
        popup.SetActive(false);
        return popup;
    }
}
