using System.Numerics;

using Ludo.Client.Match.Board.Geometry;
using Ludo.Client.Match.Board.Link;
using Ludo.Client.Match.Board.Results;
using Ludo.Client.Model;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Ludo.Engine.UI;
using PinColor = Ludo.Rules.PinColor;

namespace Ludo.Client.Match.Board;

/// <summary>
/// Builds the board scene "Board" (and the offline board scenes, which use the same tree): the board
/// with its 76 cells and 16 tokens, the four seats, the header, the message and countdown panels and
/// the result screens, and the <see cref="BoardView"/> controller that drives them.
/// </summary>
public static partial class BoardScene
{
    public const string Name = Constants.Scene.BOARD_SCENE;
    public const string LobbySceneName = Constants.Scene.LOBBY_SCENE;

    /// <summary>Top-left corner of the board in design units.</summary>
    public static readonly Vector2 BoardOrigin = new(15, 455);

    /// <summary>Registers the online board scene of a run whose player is <paramref name="player"/>.</summary>
    public static void Register(SceneManager scenes, Func<IMatchLink> link, PlayerState player)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(link);
        ArgumentNullException.ThrowIfNull(player);
        scenes.Register(Name, root => Build(root, link(), player: player));
    }

    /// <summary>Builds the board tree under <paramref name="root"/> and returns its controller.</summary>
    public static BoardView Build(Node root, IMatchLink link, Func<string?>? signedInUser = null, PlayerState? player = null, bool offline = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(link);
        Node scene = root.AddChild("Board").Stretch();
        // A plain fill: a full-screen picture behind the board costs as much to draw as the board itself
        // on a software renderer.
        scene.AddChild("Background").Stretch().AddBehaviour(new Image { Tint = UiColours.Night });

        Node area = scene.AddChild("BoardArea").Place(Vector2.Zero, new Vector2(BoardView.BoardUnits), BoardOrigin);
        BoardArt art = area.AddBehaviour<BoardArt>();
        Node cellsNode = area.AddChild("Cells").Stretch();
        List<Node> cells = [];
        for (int i = 0; i < BoardPaths.CellCount; i++)
        {
            cells.Add(cellsNode.AddChild("Cell" + i).Place(Vector2.Zero, new Vector2(BoardView.CellUnit)));
        }

        Node footprints = area.AddChild("Footprints").Stretch();
        Node pinsNode = area.AddChild("Pins").Stretch();
        art.Layer = pinsNode.AddBehaviour<TokenLayer>();
        List<PinView> pins = [];
        for (int i = 0; i < 16; i++)
        {
            pins.Add(AddPin(pinsNode, i));
        }

        Header header = AddHeader(scene);
        List<PlayerView> seats = [];
        for (int i = 0; i < 4; i++)
        {
            seats.Add(AddSeat(scene, i));
        }

        Node badges = scene.AddChild("Badges");
        Node winner1 = AddBadge(badges, "Winner1", "1st");
        Node winner2 = AddBadge(badges, "Winner2", "2nd");
        badges.SetActive(true);

        Panels panels = AddPanels(scene);
        BoardView board = scene.AddBehaviour(new BoardView
        {
            Link = link,
            Offline = offline,
            SignedInUserSource = signedInUser,
            Player = player ?? new PlayerState(),
        });

        foreach (PlayerView seat in seats)
        {
            seat.Board = board;
            seat.diseSpriteHolderr.Clicked += seat.OnDiceClick;
        }

        foreach (PinView pin in pins)
        {
            pin.Button.Clicked += () => board.pinClick(pin);
        }

        panels.Congratulation.BackToLobby += board.GoToLobby;
        panels.Lose.BackToLobby += board.GoToLobby;
        panels.Congratulation.PlayAgain += board.PlayAgain;
        panels.Lose.PlayAgain += board.PlayAgain;
        panels.Disconnect.BackToLobby += board.GoToLobby;
        panels.NotFoundOk.Clicked += board.GoToLobby;
        header.Back.Clicked += board.backButtonClick;
        header.Info.Clicked += board.infoButtonClick;
        // An offline table has no prize or entry: its boxes are not shown. The table picture looked like a
        // button that did nothing and lay under the fairness line online, so it is not shown; the info
        // button opens the table's details.
        header.Prize.Node.Parent!.SetActive(!offline);
        header.Entry.Node.Parent!.SetActive(!offline);
        header.TableImage.Node.SetActive(false);
        board.Attach(
            new BoardParts
            {
                Art = art,
                roomNameText = header.RoomName,
                winPrizeText = header.Prize,
                entryFeeText = header.Entry,
                gameTimerText = header.Clock,
                gameClockOwner = header.ClockOwner,
                waitForPlayerAndInitialiseMessage = panels.Message,
                messageText = panels.MessageText,
                gameWatingtimerImage = panels.Countdown,
                gameWatingTimer = panels.CountdownText,
                winner1Image = winner1,
                winner2Image = winner2,
                GameImage = header.TableImage,
                footprints = footprints,
                disconnectView = panels.Disconnect,
                congratulationView = panels.Congratulation,
                loseView = panels.Lose,
                notFoundDialog = panels.NotFound,
                notFoundText = panels.NotFoundText,
                signal = header.Signal,
                information = panels.Information,
                SetSeatColour = ColourSeat,
            },
            cells,
            pins,
            seats);
        // Under the chat, whose panel opens over everything on the board.
        Services.Reports.BoardTools.AddTo(scene, board, link as Services.Reports.IBoardToolsLink);
        Chat.BoardChat.AddTo(scene, board, link as Chat.IChatLink);
        if (!offline)
        {
            FairPlay.FairnessBadge.AddTo(scene, board, link);
        }
        Ui.Dialogs.SceneDialogs.AddTo(root);
        return board;
    }

    /// <summary>A footprint mark, left on a cell a walking token leaves.</summary>
    internal static Node AddFootprint(Node pool)
    {
        Node mark = pool.AddChild("Footprint").Place(Vector2.Zero, new Vector2(26, 26));
        UiKit.AddImage(mark, "Art", BoardPictures.Circle, new Colour(0x2A, 0x1B, 0x4A, 0x55)).Node.Stretch();
        return mark;
    }

    private static PinView AddPin(Node layer, int index)
    {
        PinColor color = (PinColor)(index / 4);
        Node node = layer.AddChild("Pin" + index).Place(Vector2.Zero, new Vector2(58, 78));
        node.Pivot = new Vector2(0.5f, 0.78f);
        Node ring = node.AddChild("Ring").Place(new Vector2(0.5f, 0.78f), new Vector2(86, 86));
        ring.Pivot = new Vector2(0.5f, 0.5f);
        UiKit.AddImage(ring, "Art", BoardPictures.Ring, Colour.White).Node.Stretch();
        ring.SetActive(false);
        Image art = UiKit.AddImage(node, "Art", BoardPictures.Token(color));
        art.PreserveAspect = true;
        art.Node.Stretch();
        // Tokens of one colour on one cell stand as one, with their count on this badge.
        Node badge = node.AddChild("Stack").Place(new Vector2(1f, 0f), new Vector2(40, 40), new Vector2(12, -10));
        UiKit.AddImage(badge, "Art", BoardPictures.Circle, new Colour(0x1A, 0x0C, 0x3A)).Node.Stretch();
        Label count = UiKit.AddLabel(badge, "Count", "", 28, Colour.White, bold: true);
        count.Node.Stretch();
        badge.SetActive(false);
        PinView pin = node.AddBehaviour(new PinView { pinColor = color, Index = index, rotatePinBottomImage = ring, stackBadge = badge, stackCount = count });
        pin.Button = node.AddBehaviour<Button>();
        return pin;
    }

    private static Node AddBadge(Node parent, string name, string text)
    {
        Node badge = parent.AddChild(name).Place(new Vector2(0.5f, 0.5f), new Vector2(96, 96));
        UiKit.AddImage(badge, "Art", BoardPictures.Circle, UiColours.Gold).Node.Stretch();
        UiKit.AddLabel(badge, "Text", text, 34, UiColours.Ink, bold: true).Node.Stretch();
        badge.SetActive(false);
        return badge;
    }

    private static void ColourSeat(PlayerView seat)
    {
        Colour colour = BoardArt.PlayerColours[(int)seat.diceColor];
        seat.colorBox.GetBehaviour<Image>()!.Tint = colour;
        seat.numbreDiceHolder.Node.Parent!.GetBehaviour<Image>()!.Tint = Colour.Lerp(colour, Colour.White, 0.25f);
    }
}
