/*
 * Builds a hidden card of four caption and value rows, then fills the values from a Game each time
 * show is called. Build must run before show, since the labels are null until then. The close
 * button goes through closeButton, which plays the click sound and calls hide, while code that
 * calls hide directly closes the panel without that sound.
 */
using System.Numerics;

using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.Match.Board.Results;

/// <summary>The match information panel: the table's name, entry and prize amounts and player counts.</summary>
public sealed class InformationView : SingleInstance<InformationView>
{
    public const string FriendsTableName = "Play With Friends";


    public Label gameName { get; private set; } = null!;

    public Label entryAmount { get; private set; } = null!;

    public Label winAmount { get; private set; } = null!;

    public Label minplayer { get; private set; } = null!;

    public Label Maxplayer { get; private set; } = null!;

    internal void Build()
    {
        UiKit.AddBackdrop(Node);
        Node card = Node.AddChild("Card").Place(new Vector2(0.5f, 0.5f), new Vector2(860, 700));
        UiKit.AddImage(card, "CardArt", SpriteNames.DialogPanel).Node.Stretch();
        gameName = UiKit.AddLabel(card, "GameName", "", 56, UiColours.Ink, bold: true);
        gameName.Node.Place(new Vector2(0.5f, 0), new Vector2(780, 80), new Vector2(0, 50));
        entryAmount = Row(card, "Entry", "Entry", 0);
        winAmount = Row(card, "Prize", "Prize", 1);
        minplayer = Row(card, "MinPlayers", "Fewest players", 2);
        Maxplayer = Row(card, "MaxPlayers", "Most players", 3);
        Button close = UiKit.AddButton(card, "CloseButton", "Close", "Purple", new Vector2(360, 110));
        close.Node.Place(new Vector2(0.5f, 1), new Vector2(360, 110), new Vector2(0, -40));
        close.Clicked += closeButton;
        Node.SetActive(false);
    }

    /// <summary>Opens the panel for the current table.</summary>
    public void show(Game? game, bool friendsTable)
    {
        // The sound is optional: when no BoardSounds is found for this node, the panel opens
        // silently.
        BoardSounds.Of(Node)?.popUpMusic();
        // A null game is replaced by a new Game, so the panel still opens and shows that object's
        // default amounts and player counts.
        Game table = game ?? new Game();
        // For a friends table the fixed caption wins even if the game has a name; otherwise a
        // missing name becomes empty text.
        gameName.Text = friendsTable ? FriendsTableName : table.GameName ?? "";
        entryAmount.Text = Ui.Utilities.CurrencyManager.getCurrency() + BoardView.ShortAmount(table.MaxAmount);
        winAmount.Text = Ui.Utilities.CurrencyManager.getCurrency() + BoardView.ShortAmount(table.WinAmount);
        minplayer.Text = table.MinPlayer.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Maxplayer.Text = table.MaxPlayer.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Node.SetAsLastSibling();
        Node.SetActive(true);
        Node.PopIn(0.8f);
    }

    public void hide()
    {
        // Closing runs through PopOut, the counterpart of the PopIn in show, instead of switching
        // the node off here.
        Node.PopOut();
    }

    public void closeButton()
    {
        BoardSounds.Of(Node)?.buttonClickMusic();
        hide();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
    }

    /// <summary>
    /// Adds a tinted strip with a fixed caption at the left and an empty value at the right. Only
    /// the value label is returned, as it is the part show rewrites.
    /// </summary>
    private static Label Row(Node card, string name, string caption, int index)
    {
        // Rows are 80 high and start 95 apart, which leaves a gap of 15: index 0 sits at 160 and
        // index 3 at 160 + 285 = 445.
        Node row = card.AddChild(name).Place(new Vector2(0.5f, 0), new Vector2(760, 80), new Vector2(0, 160 + (index * 95)));
        row.AddBehaviour(new Image { CornerRadius = 24, Tint = new Colour(0xF1, 0xEC, 0xFA) });
        Label left = UiKit.AddLabel(row, "Caption", caption, 38, UiColours.InkSoft);
        left.HorizontalAlign = Engine.Rendering.HorizontalAlign.Left;
        left.Node.Place(new Vector2(0, 0.5f), new Vector2(420, 60), new Vector2(30, 0));
        Label value = UiKit.AddLabel(row, "Value", "", 40, UiColours.Ink, bold: true);
        value.HorizontalAlign = Engine.Rendering.HorizontalAlign.Right;
        value.Node.Place(new Vector2(1, 0.5f), new Vector2(300, 60), new Vector2(-30, 0));
        return value;
    }
}
