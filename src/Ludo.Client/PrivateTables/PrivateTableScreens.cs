/*
 * Builds the private table screens as node trees and connects them to the behaviours that run
 * them. Build adds one layer beside the lobby and hands it to three methods, one for each screen.
 * Each method creates its widgets first, then a behaviour holding references to them, and last
 * connects the button clicks to that behaviour's methods. No game state is kept here: once built,
 * the screens are driven by those behaviours, which other code reaches through the stage, as
 * PrivateTableShareView does for the closed dialog.
 */
using System.Numerics;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Selection;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.PrivateTables;

/// <summary>
/// Builds the private tables' three screens into a lobby scene, under the other panels and the dialogs:
/// the friends' table screen, the waiting room and the table-closed dialog.
/// </summary>
internal static class PrivateTableScreens
{
    /// <summary>
    /// The number of friends the waiting room can show, the player not counted.
    /// PrivateTableShareView pairs the other members with the slots in order, so with a fourth
    /// friend in the list only the first three would appear. AddSlot divides the card's width by
    /// this number, but its picture and button sizes are fixed and would not shrink with it.
    /// </summary>
    public const int Slots = 3;

    private const float Width = SignInWidgets.CardWidth;

    public static void Build(LobbyView lobby)
    {
        // The layer has to be a sibling of the lobby's node, so a lobby without a parent cannot be
        // served.
        Node root = lobby.Node.Parent ?? throw new InvalidOperationException("The lobby has no scene root.");
        Node layer = root.AddChild("PrivateTables").Stretch();
        // Moves the layer to just after the lobby, ahead of the siblings that already followed it,
        // so it covers the lobby but stays beneath those panels.
        layer.SetSiblingIndex(lobby.Node.SiblingIndex + 1);
        AddTableScreen(layer, lobby);
        AddWaitingRoom(layer, lobby);
        // Added last so that it lies over the waiting room, which stays open when its
        // OnCodeExpired handler shows this dialog.
        AddClosedDialog(layer);
    }

    private static void AddTableScreen(Node layer, LobbyView lobby)
    {
        (Node panel, Node card) = SignInWidgets.Modal(layer, "PrivateTablePlayerSelectPanel", PrivateTableTexts.Title, 1080);
        // Made before the fee widgets because their clicks need it; entryFeeText, emptyListText
        // and playButton are filled in below once those exist. The title lookup relies on Modal
        // naming a child "Title" that carries a Label.
        var selection = panel.AddBehaviour(new SelectionColor { Lobby = lobby, titleText = card.Child("Title")!.GetBehaviour<Label>() });
        Button back = UiKit.AddIconButton(card, "BackButton", SpriteNames.CloseIcon, "Red", 96);
        SignInWidgets.At(back.Node, Width - 126, 30, 96, 96);
        back.Clicked += selection.backButtonClick;

        Button createTab = SignInWidgets.Button(card, "CreateTabButton", PrivateTableTexts.CreateTab, "Purple", 150, 400, 60);
        // 400 wide from Width - 460, it ends 60 short of the right edge, mirroring the create
        // tab's 60 on the left.
        Button joinTab = SignInWidgets.Button(card, "JoinTabButton", PrivateTableTexts.JoinTab, "Purple", 150, 400, Width - 460);

        Node create = SignInWidgets.At(card.AddChild("CreatePanel"), 0, 310, Width, 760);
        SignInWidgets.Text(create, "Hint", PrivateTableTexts.CreateHint, 0, 110);
        Button minus = UiKit.AddIconButton(create, "FeeMinusButton", "Icon/Back", "Blue", 120);
        SignInWidgets.At(minus.Node, 80, 170, 120, 120);
        minus.Clicked += selection.minus;
        Button plus = UiKit.AddIconButton(create, "FeePlusButton", "Icon/Back", "Blue", 120);
        SignInWidgets.At(plus.Node, Width - 200, 170, 120, 120);
        // Both fee buttons use the same arrow sprite; half a turn makes this one point the other
        // way. It relies on AddIconButton naming the picture's node "Icon".
        plus.Node.Child("Icon")!.Rotation = 180;
        plus.Clicked += selection.add;
        SignInWidgets.Text(create, "EntryCaption", "Entry ₹", 130, 50, 38, UiColours.InkSoft);
        selection.entryFeeText = UiKit.AddLabel(create, "EntryFeeText", "0", 96, UiColours.Ink, bold: true);
        SignInWidgets.At(selection.entryFeeText.Node, 220, 180, Width - 440, 110);
        selection.emptyListText = SignInWidgets.Text(create, "EmptyListText", "No tables are open right now. Please try again soon.", 330, 60, 34, UiColours.PlayerRed);
        // Its place is kept free between the fee row, which ends at 290, and the create button at
        // 430, so it can appear without moving anything.
        selection.emptyListText.Node.SetActive(false);
        Button make = SignInWidgets.Button(create, "CreateTableButton", "Create Table", "Green", 430);
        // The selection only holds this button; its click goes to the view below.
        selection.playButton = make;

        Node join = SignInWidgets.At(card.AddChild("JoinPanel"), 0, 310, Width, 760);
        SignInWidgets.Text(join, "Hint", PrivateTableTexts.JoinHint, 0, 110);
        InputField code = SignInWidgets.Input(join, "CodeInput", PrivateTableTexts.CodePlaceholder, 150, ContentType.Alphanumeric, 12);
        Button enter = SignInWidgets.Button(join, "JoinTableButton", "Join Table", "Green", 430);
        // Both panels fill the same rectangle, so only one may be active; the create panel is the
        // one shown at first.
        join.SetActive(false);

        // Comes after the selection, which it takes as a reference, and shares the panel's node
        // with it.
        var view = panel.AddBehaviour(new PrivateTableView
        {
            Lobby = lobby,
            Selection = selection,
            createPanel = create,
            joinPanel = join,
            createTab = createTab.Node.GetBehaviour<Image>()!,
            joinTab = joinTab.Node.GetBehaviour<Image>()!,
            codeInput = code,
        });
        createTab.Clicked += view.createButtonPrivateTableClick;
        joinTab.Clicked += view.joinButtonPrivateTableClick;
        make.Clicked += view.playWithFriendPlayButtonClick;
        enter.Clicked += view.privateJoinRoomClick;
    }

    private static void AddWaitingRoom(Node layer, LobbyView lobby)
    {
        (Node panel, Node card) = SignInWidgets.Modal(layer, "PrivateTableSharePanel", PrivateTableTexts.WaitingTitle, 1480);
        Button back = UiKit.AddIconButton(card, "BackButton", SpriteNames.CloseIcon, "Red", 96);
        SignInWidgets.At(back.Node, Width - 126, 30, 96, 96);

        SignInWidgets.Text(card, "CodeCaption", "Table code", 140, 50);
        Label codeText = UiKit.AddLabel(card, "CodeText", string.Empty, 96, UiColours.Ink, bold: true);
        SignInWidgets.At(codeText.Node, 60, 190, Width - 120, 120);
        Button copy = SignInWidgets.Button(card, "CopyCodeButton", "Copy", "Blue", 330, 400, 60);
        Button share = SignInWidgets.Button(card, "ShareCodeButton", "Share", "Blue", 330, 400, Width - 460);

        Node me = SignInWidgets.At(card.AddChild("Me"), 60, 500, Width - 120, 200);
        Image ownPicture = UiKit.AddImage(me, "Picture", LobbyTexts.DefaultAvatar);
        SignInWidgets.At(ownPicture.Node, 0, 10, 180, 180);
        Label fullName = UiKit.AddLabel(me, "FullNameText", string.Empty, 48, UiColours.Ink, bold: true);
        SignInWidgets.At(fullName.Node, 210, 20, Width - 350, 80);
        Label feeCaption = UiKit.AddLabel(me, "EntryCaption", "Entry ₹", 40, UiColours.InkSoft);
        SignInWidgets.At(feeCaption.Node, 210, 110, 200, 70);
        Label fee = UiKit.AddLabel(me, "EntryFeeText", "0", 48, UiColours.Ink, bold: true);
        SignInWidgets.At(fee.Node, 410, 110, 300, 70);

        var slots = new List<PrivateTablePlayerShareView>();
        for (int i = 0; i < Slots; i++)
        {
            // Slots are added from left to right, and members fill them in that same order.
            slots.Add(AddSlot(card, i));
        }

        Button start = SignInWidgets.Button(card, "StartButton", "Start", "Green", 1300);
        (Node exit, Button yes, Button no) = AddExitPanel(panel);

        // These properties can be set only in this initializer, so every widget, the exit panel
        // included, has to be built before it.
        var room = panel.AddBehaviour(new PrivateTableShareView
        {
            Lobby = lobby,
            slots = slots,
            ownPicture = ownPicture,
            fullNameText = fullName,
            entryFeeText = fee,
            codeText = codeText,
            startButton = start,
            exitPanel = exit,
        });
        // Back does not leave the table: it opens the exit panel, and only Yes there sends the
        // leave request.
        back.Clicked += room.backButtonClick;
        copy.Clicked += room.copyCode;
        share.Clicked += room.shareCode;
        start.Clicked += room.startGamePrivate;
        foreach (PrivateTablePlayerShareView slot in slots)
        {
            // A free slot's button shares the same table code as the main Share button, so an
            // invitation is not tied to that slot.
            slot.shareButton.Clicked += room.shareCode;
        }

        yes.Clicked += room.yesButtonClick;
        no.Clicked += room.noButtonClick;
    }


    private static PrivateTablePlayerShareView AddSlot(Node card, int index)
    {
        // The slots share the width left by margins of 60. Were Width 1020, each would be 300
        // wide, starting at 60, 360 and 660.
        float x = 60 + (index * ((Width - 120) / Slots));
        Node place = SignInWidgets.At(card.AddChild("Slot" + (index + 1)), x, 740, (Width - 120) / Slots, 520);
        Image ring = UiKit.AddImage(place, "Ring", SpriteNames.Circle, UiColours.InkSoft.WithAlpha(0.18f));
        SignInWidgets.At(ring.Node, 30, 0, 220, 220);
        Image picture = UiKit.AddImage(place, "Picture", LobbyTexts.DefaultAvatar);
        SignInWidgets.At(picture.Node, 40, 10, 200, 200);
        Button share = UiKit.AddIconButton(place, "ShareButton", "Icon/Share", "Purple", 120);
        // Ring, picture and button all centre on (140, 110): 30 + 220 / 2, 40 + 200 / 2 and 80 +
        // 120 / 2 across. The picture and the button take turns inside the ring, so a change to
        // one position or size needs the others adjusted.
        SignInWidgets.At(share.Node, 80, 50, 120, 120);
        Label name = UiKit.AddLabel(place, "FullNameText", string.Empty, 36, UiColours.Ink, bold: true);
        SignInWidgets.At(name.Node, 0, 240, (Width - 120) / Slots, 120);
        Label waiting = UiKit.AddLabel(place, "Waiting", PrivateTableTexts.Waiting, 30, UiColours.InkSoft);
        SignInWidgets.At(waiting.Node, 0, 370, (Width - 120) / Slots, 60);
        var slot = place.AddBehaviour(new PrivateTablePlayerShareView { shareButton = share, fullNameText = name, picture = picture });
        // Puts the slot in its free state at once; otherwise the picture and the share button
        // would both show in the same spot.
        slot.Clear();
        return slot;
    }

    private static (Node Panel, Button Yes, Button No) AddExitPanel(Node panel)
    {
        // A child of the panel rather than of its card, so the backdrop stretches over the whole
        // waiting room while the question is open.
        Node exit = panel.AddChild("ExitPanel").Stretch();
        UiKit.AddBackdrop(exit);
        Image card = UiKit.AddImage(exit, "Card", SpriteNames.DialogPanel);
        card.BlocksPointer = true;
        card.Node.Place(new Vector2(0.5f, 0.5f), new Vector2(820, 460));
        Label question = UiKit.AddLabel(card.Node, "Question", PrivateTableTexts.ExitQuestion, 52, UiColours.Ink, bold: true);
        SignInWidgets.At(question.Node, 40, 60, 740, 120);
        Button yes = UiKit.AddButton(card.Node, "YesButton", "Yes", "Red", new Vector2(330, 130), 50);
        SignInWidgets.At(yes.Node, 60, 270, 330, 130);
        Button no = UiKit.AddButton(card.Node, "NoButton", "No", "Green", new Vector2(330, 130), 50);
        // On the 820 wide card, Yes spans 60 to 390 and No 430 to 760, leaving 60 at each side and
        // 40 between.
        SignInWidgets.At(no.Node, 430, 270, 330, 130);
        // Starts hidden; the room's Open hides it again at each showing, so an unanswered question
        // does not carry over.
        exit.SetActive(false);
        return (exit, yes, no);
    }

    private static void AddClosedDialog(Node layer)
    {
        (Node panel, Node card) = SignInWidgets.Modal(layer, "RequirePlayerNotFoundPanel", PrivateTableTexts.ExpiredTitle, 560);
        // Left empty because the text comes from the server's reply, passed to the dialog's show
        // when the code expires.
        Label message = SignInWidgets.Text(card, "Message", string.Empty, 150, 200, 40, UiColours.InkSoft);
        Button back = SignInWidgets.Button(card, "BackToLobbyButton", "OK", "Blue", 390);
        var dialog = panel.AddBehaviour(new RequirePlayerNotFoundView { message = message });
        back.Clicked += dialog.backButtonClick;
    }
}
