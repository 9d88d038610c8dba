/*
 * Builds the parts of the board scene around the playing area: the top bar, the row with prize,
 * clock and entry, the message and countdown panels, the not-found dialog, and the result,
 * disconnect and information views. AddHeader and AddPanels add their nodes under the scene and
 * hand the pieces back in a private record, from which Build wires the button clicks and fills
 * BoardParts. Nothing here follows game state: the changing labels start empty, and the panels
 * switched off here are shown later by the controller. Build adds the header before the seats and
 * the panels after them, which fixes their order among the scene's children.
 */
using System.Numerics;

using Ludo.Client.Match.Board.Results;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Match.Board;

public static partial class BoardScene
{
    private static Header AddHeader(Node scene)
    {
        Node bar = scene.AddChild("TopBar").Place(Vector2.Zero, new Vector2(1080, 140));
        bar.AddBehaviour(new Image { Tint = new Colour(0x1A, 0x0C, 0x3A, 0xE0) });
        Button back = UiKit.AddIconButton(bar, "BackButton", BoardPictures.Back, "Purple", 100);
        back.Node.Place(new Vector2(0, 0.5f), new Vector2(100, 100), new Vector2(24, 0));
        Label room = UiKit.AddLabel(bar, "RoomName", "", 34, new Colour(0xD8, 0xCC, 0xF5));
        room.Node.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 60));
        Button info = UiKit.AddIconButton(bar, "InfoButton", BoardPictures.Info, "Blue", 100);
        info.Node.Place(new Vector2(1, 0.5f), new Vector2(100, 100), new Vector2(-24, 0));
        // The offset of 150 clears the info button, which takes 24 + 100 = 124 units from the
        // right edge and so leaves a gap of 26.
        Node signalNode = bar.AddChild("Signal").Place(new Vector2(1, 0.5f), new Vector2(60, 50), new Vector2(-150, 0));
        SignalView signal = signalNode.AddBehaviour<SignalView>();

        Node amounts = scene.AddChild("Info").Place(Vector2.Zero, new Vector2(1080, 90), new Vector2(0, 150));
        Label prize = AddAmount(amounts, "Prize", "PRIZE", new Vector2(0, 0.5f), new Vector2(40, 0));
        Label entry = AddAmount(amounts, "Entry", "ENTRY", new Vector2(1, 0.5f), new Vector2(-40, 0));
        // The clock label must stay a direct child of this panel: updatePlayers shows or hides the
        // whole panel through the label's parent, and does so by whether the game is timed.
        Node clockPanel = amounts.AddChild("ClockPanel").Place(new Vector2(0.5f, 0.5f), new Vector2(250, 80));
        clockPanel.AddBehaviour(new Image { CornerRadius = 40, Tint = new Colour(0x10, 0x06, 0x24, 0xC0) });
        UiKit.AddImage(clockPanel, "Icon", BoardPictures.Clock).Node.Place(new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(18, 0));
        Label clock = UiKit.AddLabel(clockPanel, "GameTimer", "", 44, Colour.White, bold: true);
        clock.Node.Place(new Vector2(1, 0.5f), new Vector2(170, 70), new Vector2(-16, 0));
        clockPanel.SetActive(false);
        // The clock's routine gets a node of its own because StartGameClock stops every routine on
        // it before starting a new one. On a shared node that would end unrelated routines too.
        Node clockOwner = scene.AddChild("GameClock");

        // Build switches this picture off, but the controller still sets its sprite for private
        // tables, so the node has to exist.
        Image table = UiKit.AddImage(scene, "GameImage", BoardPictures.Trophy);
        table.PreserveAspect = true;
        table.Node.Place(new Vector2(0.5f, 1f), new Vector2(110, 110), new Vector2(0, -40));
        return new Header(back, info, room, prize, entry, clock, clockOwner, table, signal);
    }

    /// <summary>
    /// Returns only the amount label. Build hides the whole box at an offline table through that
    /// label's parent, so the label must stay directly under the box.
    /// </summary>
    private static Label AddAmount(Node parent, string name, string caption, Vector2 anchor, Vector2 offset)
    {
        Node box = parent.AddChild(name).Place(anchor, new Vector2(300, 84), offset);
        box.AddBehaviour(new Image { CornerRadius = 24, Tint = new Colour(0x10, 0x06, 0x24, 0xA0) });
        UiKit.AddLabel(box, "Caption", caption, 24, new Colour(0xB9, 0xA8, 0xE6), bold: true).Node.Place(new Vector2(0.5f, 0), new Vector2(280, 30), new Vector2(0, 6));
        Label amount = UiKit.AddLabel(box, "Amount", "", 38, UiColours.Gold, bold: true);
        amount.Node.Place(new Vector2(0.5f, 1), new Vector2(280, 48), new Vector2(0, -4));
        return amount;
    }

    private static Panels AddPanels(Node scene)
    {
        // This panel and the countdown panel hang directly under the scene because the controller
        // runs their countdowns on their parent node, while the panels themselves are switched on
        // and off.
        Node message = scene.AddChild("MessagePanel").Place(new Vector2(0.5f, 0.5f), new Vector2(860, 170), new Vector2(0, 20));
        message.AddBehaviour(new Image { CornerRadius = 40, Tint = new Colour(0x10, 0x06, 0x24, 0xE0) });
        Label messageText = UiKit.AddLabel(message, "Text", "", 42, Colour.White, bold: true);
        messageText.Wrap = true;
        messageText.Node.Stretch(30, 10, 30, 10);
        message.SetActive(false);

        Node countdown = scene.AddChild("CountdownPanel").Place(new Vector2(0.5f, 0.5f), new Vector2(260, 260), new Vector2(0, 20));
        countdown.AddBehaviour(new Image { SpriteName = BoardPictures.Circle, Tint = new Colour(0x6E, 0x3A, 0xE0, 0xF0) });
        Label countdownText = UiKit.AddLabel(countdown, "Text", "", 120, Colour.White, bold: true);
        countdownText.Node.Stretch();
        countdown.SetActive(false);

        Node notFound = scene.AddChild("NotFoundDialog").Stretch();
        // The backdrop is added before the card, so it comes first among the dialog's children and
        // the card follows it.
        UiKit.AddBackdrop(notFound);
        Node card = notFound.AddChild("Card").Place(new Vector2(0.5f, 0.5f), new Vector2(900, 480));
        UiKit.AddImage(card, "CardArt", SpriteNames.DialogPanel).Node.Stretch();
        Label notFoundText = UiKit.AddLabel(card, "Message", "", 44, UiColours.Ink, bold: true);
        notFoundText.Wrap = true;
        notFoundText.Node.Place(new Vector2(0.5f, 0), new Vector2(800, 240), new Vector2(0, 40));
        notFound.SetActive(false);

        // Each of these views gets its node first and then builds its own content through Build.
        // Unlike the panels above, they are not switched off here.
        Node disconnectNode = scene.AddChild("DisconnectView").Stretch();
        DisconnectView disconnect = disconnectNode.AddBehaviour<DisconnectView>();
        disconnect.Build();
        Node congratulationNode = scene.AddChild("CongratulationView").Stretch();
        CongratulationView congratulation = congratulationNode.AddBehaviour<CongratulationView>();
        congratulation.Build("Congratulations!", new Colour(0x1F, 0xA3, 0x4A));
        Node loseNode = scene.AddChild("LoseView").Stretch();
        LoseView lose = loseNode.AddBehaviour<LoseView>();
        lose.Build("Better luck next time", new Colour(0xD3, 0x2F, 0x2F));
        Node informationNode = scene.AddChild("InformationView").Stretch();
        InformationView information = informationNode.AddBehaviour<InformationView>();
        information.Build();
        Button ok = UiKit.AddButton(card, "BackButton", "Ok", "Green", new Vector2(400, 120));
        ok.Node.Place(new Vector2(0.5f, 1f), new Vector2(400, 120), new Vector2(0, -40));
        return new Panels(message, messageText, countdown, countdownText, notFound, notFoundText, disconnect, congratulation, lose, information, ok);
    }

    /// <summary>
    /// The record is positional and four of its entries are labels, so swapping two of them in
    /// AddHeader would still compile but put texts in the wrong place.
    /// </summary>
    private sealed record Header(Button Back, Button Info, Label RoomName, Label Prize, Label Entry, Label Clock, Node ClockOwner, Image TableImage, SignalView Signal);

    private sealed record Panels(
        Node Message, Label MessageText, Node Countdown, Label CountdownText, Node NotFound, Label NotFoundText,
        DisconnectView Disconnect, CongratulationView Congratulation, LoseView Lose, InformationView Information, Button NotFoundOk);
}
