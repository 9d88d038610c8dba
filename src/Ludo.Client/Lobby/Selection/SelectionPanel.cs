/*
 * Turns a set of flags into one lobby dialog and wires its buttons to a SelectionColor behaviour,
 * which holds the screen's state and handles the clicks. Create works from top to bottom: it sizes
 * the card from the flags, then adds each requested block at a running offset y, and finally the
 * play button below the last block. AddTables fills in the carousel block and hands its controller
 * and labels to the same behaviour. Fields of the behaviour whose block was not requested are left
 * unassigned here.
 */
using System.Numerics;

using Ludo.Client.Model;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Widgets;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Lobby.Selection;

/// <summary>Which controls a selection screen shows.</summary>
[Flags]
public enum SelectionControls
{
    None = 0,
    Colours = 1,
    TwoOrFourPlayers = 2,
    TwoThreeOrFourPlayers = 4,
    SingleOrTeam = 8,
    Tables = 16,
    /// <summary>
    /// Takes effect only without Tables, because the play button's handler is chosen for Tables
    /// first.
    /// </summary>
    ComputerPlay = 32,
    /// <summary>
    /// Changes only the play button's caption; which handler runs depends on Tables and
    /// ComputerPlay.
    /// </summary>
    Next = 64,
}

/// <summary>Builds a selection screen: a card over a dimmed lobby with the controls of its kind group.</summary>
public static class SelectionPanel
{
    private const float CardWidth = 980f;

    /// <summary>
    /// The parent must not be null, and with Tables the lobby must already have a context with a
    /// player, since the bonus note is read during the build. The panel comes back inactive, so
    /// whoever opens the screen has to activate it.
    /// </summary>
    public static SelectionColor Create(Node parent, string name, string title, SelectionControls controls, LobbyView lobby)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Node panel = parent.AddChild(name).Stretch();
        panel.SetActive(false);
        UiKit.AddBackdrop(panel);
        // Each block's height here must equal the amount y advances for it below. With Colours and
        // TwoOrFourPlayers the height is 420 + 300 + 220 = 940, while y goes 220, 520, 740; the
        // play button then spans 760 to 900 and leaves a 40 margin.
        float height = 420 + (controls.HasFlag(SelectionControls.Colours) ? 300 : 0)
            + (controls.HasFlag(SelectionControls.Tables) ? 560 : 0)
            + (controls.HasFlag(SelectionControls.SingleOrTeam) || PlayerCount(controls) ? 220 : 0);
        Image card = UiKit.AddImage(panel, "Card", SpriteNames.DialogPanel);
        card.BlocksPointer = true;
        card.Node.Place(new Vector2(0.5f, 0.5f), new Vector2(CardWidth, height));
        Node c = card.Node;
        var screen = panel.AddBehaviour(new SelectionColor { Lobby = lobby });
        screen.titleText = UiKit.AddLabel(c, "Title", title, 64, UiColours.Ink, bold: true);
        LobbyWidgets.At(screen.titleText.Node, 40, 40, CardWidth - 80, 90);
        Button back = UiKit.AddIconButton(c, "BackButton", SpriteNames.CloseIcon, "Red", 96);
        LobbyWidgets.At(back.Node, CardWidth - 126, 30, 96, 96);
        back.Clicked += screen.backButtonClick;
        screen.howToWinText = UiKit.AddLabel(c, "HowToWin", "", 32, UiColours.InkSoft);
        screen.howToWinText.Wrap = true;
        LobbyWidgets.At(screen.howToWinText.Node, 60, 130, CardWidth - 120, 90);

        float y = 220;
        if (controls.HasFlag(SelectionControls.Colours))
        {
            Caption(c, "ColourCaption", "Choose your colour", y);
            Node group = LobbyWidgets.At(c.AddChild("ColourGroup"), 100, y + 70, 780, 160);
            // The order must match SelectionToggles.Colours, because both are read with the same
            // index. It is not the order of BoardArt.PlayerColours, which starts with red.
            string[] tokens = ["Token/Blue", "Token/Red", "Token/Green", "Token/Yellow"];
            for (int i = 0; i < 4; i++)
            {
                LobbyWidgets.TokenToggle(group, SelectionToggles.Colours[i], tokens[i], i * 205);
            }

            screen.colourGroup = group.AddBehaviour(new BetterToggleGroup());
            y += 300;
        }

        if (PlayerCount(controls))
        {
            Caption(c, "PlayersCaption", "Players", y);
            Node group = LobbyWidgets.At(c.AddChild("PlayerGroup"), 60, y + 70, CardWidth - 120, 110);
            // The three-player layout wins if both player-count flags are set. Either row fills
            // the group's 860 width: 3 x 270 with gaps of 25, or 2 x 420 with a gap of 20.
            if (controls.HasFlag(SelectionControls.TwoThreeOrFourPlayers))
            {
                LobbyWidgets.PillToggle(group, SelectionToggles.TwoPlayers, "2 Players", 0, 270);
                LobbyWidgets.PillToggle(group, SelectionToggles.ThreePlayers, "3 Players", 295, 270);
                LobbyWidgets.PillToggle(group, SelectionToggles.FourPlayers, "4 Players", 590, 270);
            }
            else
            {
                LobbyWidgets.PillToggle(group, SelectionToggles.TwoPlayers, "2 Players", 0, 420);
                LobbyWidgets.PillToggle(group, SelectionToggles.FourPlayers, "4 Players", 440, 420);
            }

            screen.playerGroup = group.AddBehaviour(new BetterToggleGroup());
            y += 220;
        }
        else if (controls.HasFlag(SelectionControls.SingleOrTeam))
        {
            Caption(c, "ModeCaption", "How do you play?", y);
            Node group = LobbyWidgets.At(c.AddChild("SingleTeamGroup"), 60, y + 70, CardWidth - 120, 110);
            LobbyWidgets.PillToggle(group, SelectionToggles.Single, "Single", 0, 420);
            LobbyWidgets.PillToggle(group, SelectionToggles.TeamUp, "Team up", 440, 420);
            screen.singleTeamGroup = group.AddBehaviour(new BetterToggleGroup());
            y += 220;
        }

        if (controls.HasFlag(SelectionControls.Tables))
        {
            AddTables(c, screen, y);
            y += 560;
        }

        string caption = controls.HasFlag(SelectionControls.Next) ? "Next" : "Play";
        Button play = UiKit.AddButton(c, "PlayButton", caption, "Green", new Vector2(CardWidth - 200, 140), 60);
        LobbyWidgets.At(play.Node, 100, y + 20, CardWidth - 200, 140);
        play.Node.AddBehaviour(new Account.SignIn.DisabledLook());
        if (controls.HasFlag(SelectionControls.Tables))
        {
            // Only a table screen gets a reference to its play button.
            screen.playButton = play;
            play.Clicked += screen.OnPlayButtonClick;
        }
        else if (controls.HasFlag(SelectionControls.ComputerPlay))
        {
            play.Clicked += screen.withComputerPlayerButtonClick;
        }
        else
        {
            play.Clicked += screen.nextButtonClick;
        }

        return screen;
    }

    private static bool PlayerCount(SelectionControls controls) =>
        controls.HasFlag(SelectionControls.TwoOrFourPlayers) || controls.HasFlag(SelectionControls.TwoThreeOrFourPlayers);

    private static void Caption(Node card, string name, string text, float y)
    {
        Label label = UiKit.AddLabel(card, name, text, 40, UiColours.InkSoft, bold: true);
        LobbyWidgets.At(label.Node, 60, y, CardWidth - 120, 60);
    }

    // The carousel between the stepper's arrows, the chosen entry and prize under it, and the empty-list note.
    private static void AddTables(Node card, SelectionColor screen, float y)
    {
        Caption(card, "EntryCaption", "Choose your table", y);
        Node viewport = LobbyWidgets.At(card.AddChild("EntryFeeSlider"), 150, y + 70, CardWidth - 300, 320);
        viewport.ClipsChildren = true;
        Node strip = viewport.AddChild("Strip").Place(new Vector2(0.5f, 0.5f), new Vector2(EntryFeeSliderCell.Width, EntryFeeSliderCell.Height));
        // The spacing of 340 is half the viewport's width of 680, so adjust the two together.
        EntryFeeSliderScrollView scroll = viewport.AddBehaviour(new EntryFeeSliderScrollView { Strip = strip, CellSpacing = 340 });
        EntryFeeController controller = viewport.AddBehaviour(new EntryFeeController { scrollView = scroll, SelectionColor = screen });
        scroll.OnSelectionChanged(screen.SelectEntry);
        screen.entryFee = controller;
        // Read once while building, so a later change of the player's settings does not alter this
        // panel's note.
        scroll.BonusText = BonusNote(screen.Lobby.Context.Player);

        Button minus = UiKit.AddIconButton(card, "MinusButton", "Icon/Back", "Blue", 110);
        // Centres the arrow on the carousel: 175 + 110 / 2 equals 70 + 320 / 2, both 230 below y.
        LobbyWidgets.At(minus.Node, 30, y + 175, 110, 110);
        minus.Clicked += screen.minus;
        Button plus = UiKit.AddIconButton(card, "PlusButton", "Icon/Back", "Blue", 110);
        LobbyWidgets.At(plus.Node, CardWidth - 140, y + 175, 110, 110);
        // Both arrows use the same picture, so this one is turned to point the other way. It
        // relies on the icon button having a child named "Icon".
        plus.Node.Child("Icon")!.Rotation = 180;
        plus.Clicked += screen.add;

        Node figures = LobbyWidgets.At(card.AddChild("Figures"), 60, y + 410, CardWidth - 120, 80);
        // Each figure starts 168 after its caption, although a label is 220 wide, so a longer
        // caption would run into its number.
        Amount(figures, "EntryCaption", "Entry ₹", 0);
        screen.entryFeeText = Amount(figures, "EntryFeeText", "0", 168);
        Amount(figures, "PrizeCaption", "Prize ₹", 430);
        screen.prizeText = Amount(figures, "PrizeText", "0", 598);

        screen.emptyListText = UiKit.AddLabel(card, "EmptyListText", "No tables are open right now. Please try again soon.", 36, UiColours.PlayerRed);
        LobbyWidgets.At(screen.emptyListText.Node, 60, y + 490, CardWidth - 120, 60);
        // Starts hidden and takes up the last strip of the 560 block, below the figures.
        screen.emptyListText.Node.SetActive(false);
    }

    private static Label Amount(Node parent, string name, string text, float x)
    {
        Label label = UiKit.AddLabel(parent, name, text, 44, UiColours.Ink, bold: true);
        label.Wrap = false;
        label.HorizontalAlign = Ludo.Engine.Rendering.HorizontalAlign.Left;
        LobbyWidgets.At(label.Node, x, 0, 220, 80);
        return label;
    }

    private static string BonusNote(PlayerState player)
    {
        // Missing settings or data count as 0, which gives an empty note, as does a negative
        // percentage.
        decimal percent = player.Settings?.data?.bonusUsedPercent ?? 0m;
        // The invariant culture keeps the decimal point the same on every device: 12.5 gives "USE
        // UPTO 12.5% BONUS".
        return percent > 0 ? "USE UPTO " + percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "% BONUS" : string.Empty;
    }
}
