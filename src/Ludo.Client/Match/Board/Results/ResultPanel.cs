using System.Numerics;

using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Match.Board;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Client.Ui.Pictures;

namespace Ludo.Client.Match.Board.Results;

/// <summary>
/// A result screen over the board: a headline, the table's title and up to four rows of avatar, crown,
/// name, score and amount, an empty <see cref="FairnessSlotName"/> area below the rows where a check of the
/// match's dice can be shown, and the buttons back to the lobby and "Play again".
/// </summary>
public abstract class ResultPanel : Behaviour
{
    public const int MaxRows = 4;

    /// <summary>The node below the rows kept free for the match's fairness check.</summary>
    public const string FairnessSlotName = "FairnessSlot";

    private static readonly Colour WonColour = new(0x1F, 0xA3, 0x4A);
    private static readonly Colour OtherColour = new(0x8C, 0x7F, 0xA8);

    private readonly List<Node> _rows = [];
    private readonly List<Image> _pictures = [];
    private readonly List<Node> _crowns = [];
    private readonly List<Label> _names = [];
    private readonly List<Label> _scores = [];
    private readonly List<Label> _chips = [];

    public IReadOnlyList<Node> noOfPlayersWinPanel => _rows;

    public IReadOnlyList<Image> playersImage => _pictures;

    public IReadOnlyList<Node> crownImage => _crowns;

    public IReadOnlyList<Label> playersName => _names;

    public IReadOnlyList<Label> playersScore => _scores;

    public IReadOnlyList<Label> playersChips => _chips;

    public Label winChips { get; private set; } = null!;

    public Label roomNameText { get; private set; } = null!;

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>Raised by the back button.</summary>
    public event Action? BackToLobby;

    /// <summary>Raised by "Play again".</summary>
    public event Action? PlayAgain;

    /// <summary>The area below the rows for the match's fairness check; empty until a feature fills it.</summary>
    public Node FairnessSlot { get; private set; } = null!;

    public Button playAgainButton { get; private set; } = null!;

    /// <summary>Builds the panel's controls under its node (hidden until shown).</summary>
    internal void Build(string title, Colour accent)
    {
        Node panel = Node;
        UiKit.AddBackdrop(panel);
        Node card = panel.AddChild("Card").Place(new Vector2(0.5f, 0.5f), new Vector2(940, 1320));
        UiKit.AddImage(card, "CardArt", SpriteNames.DialogPanel);
        card.Find("CardArt")!.Stretch();
        Label heading = UiKit.AddLabel(card, "Title", title, 64, accent, bold: true);
        heading.Node.Place(new Vector2(0.5f, 0f), new Vector2(860, 90), new Vector2(0, 60));
        winChips = UiKit.AddLabel(card, "Headline", "", 48, UiColours.Ink, bold: true);
        winChips.Node.Place(new Vector2(0.5f, 0f), new Vector2(860, 70), new Vector2(0, 160));
        roomNameText = UiKit.AddLabel(card, "RoomName", "", 34, UiColours.InkSoft);
        roomNameText.Node.Place(new Vector2(0.5f, 0f), new Vector2(860, 50), new Vector2(0, 230));
        for (int i = 0; i < MaxRows; i++)
        {
            Node row = card.AddChild("Row" + i).Place(new Vector2(0.5f, 0f), new Vector2(860, 150), new Vector2(0, 300 + (i * 165)));
            Image rowArt = UiKit.AddImage(row, "RowArt", null, new Colour(0xF1, 0xEC, 0xFA));
            rowArt.CornerRadius = 28;
            rowArt.Node.Stretch();
            Image picture = UiKit.AddImage(row, "Picture", BoardPictures.DefaultAvatar);
            picture.PreserveAspect = true;
            picture.Node.Place(new Vector2(0f, 0.5f), new Vector2(120, 120), new Vector2(20, 0));
            Image crown = UiKit.AddImage(row, "Crown", BoardPictures.Trophy);
            crown.Node.Place(new Vector2(0f, 0f), new Vector2(56, 56), new Vector2(100, 4));
            crown.Node.SetActive(false);
            Label name = UiKit.AddLabel(row, "Name", "", 44, UiColours.Ink, bold: true);
            name.HorizontalAlign = Engine.Rendering.HorizontalAlign.Left;
            name.Node.Place(new Vector2(0f, 0.5f), new Vector2(420, 60), new Vector2(170, -22));
            Label score = UiKit.AddLabel(row, "Score", "", 32, UiColours.InkSoft);
            score.HorizontalAlign = Engine.Rendering.HorizontalAlign.Left;
            score.Node.Place(new Vector2(0f, 0.5f), new Vector2(420, 44), new Vector2(170, 30));
            Label chips = UiKit.AddLabel(row, "Amount", "", 44, WonColour, bold: true);
            chips.HorizontalAlign = Engine.Rendering.HorizontalAlign.Right;
            chips.Node.Place(new Vector2(1f, 0.5f), new Vector2(260, 60), new Vector2(-30, 0));
            row.SetActive(false);
            _rows.Add(row);
            _pictures.Add(picture);
            _crowns.Add(crown.Node);
            _names.Add(name);
            _scores.Add(score);
            _chips.Add(chips);
        }

        FairnessSlot = card.AddChild(FairnessSlotName).Place(new Vector2(0.5f, 0f), new Vector2(860, 120), new Vector2(0, 965));
        Button back = UiKit.AddButton(card, "BackButton", "Back to Lobby", "Blue", new Vector2(400, 130));
        back.Node.Place(new Vector2(0.5f, 1f), new Vector2(400, 130), new Vector2(-215, -60));
        back.Clicked += () =>
        {
            BoardSounds.Of(Node)?.buttonClickMusic();
            BackToLobby?.Invoke();
        };
        playAgainButton = UiKit.AddButton(card, "PlayAgainButton", "Play again", "Green", new Vector2(400, 130));
        playAgainButton.Node.Place(new Vector2(0.5f, 1f), new Vector2(400, 130), new Vector2(215, -60));
        playAgainButton.Clicked += () =>
        {
            BoardSounds.Of(Node)?.buttonClickMusic();
            PlayAgain?.Invoke();
        };
        panel.SetActive(false);
    }

    /// <summary>
    /// Opens the screen with these rows under the table's <paramref name="title"/>: pop-in, its music, the rows
    /// filled in order; "Play again" shows only where the same table can be joined again.
    /// </summary>
    public void Show(ResultSheet sheet, string? title, bool canPlayAgain)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        Node.SetAsLastSibling();
        Node.SetActive(true);
        Node.PopIn();
        PlayMusic();
        roomNameText.Text = title ?? "";
        playAgainButton.Node.SetActive(canPlayAgain);
        winChips.Text = sheet.Headline;
        for (int i = 0; i < MaxRows; i++)
        {
            bool shown = i < sheet.Rows.Count;
            _rows[i].SetActive(shown);
            if (!shown)
            {
                continue;
            }

            ResultRow row = sheet.Rows[i];
            _names[i].Text = row.Name;
            _chips[i].Text = row.Amount;
            _chips[i].Colour = row.Amount.StartsWith('+') || row.Amount == "Winner" ? WonColour : OtherColour;
            AvatarPictures.ShowAs(_pictures[i], row.Picture, row.WebPicture);
            _crowns[i].SetActive(row.Crown);
            _scores[i].Text = row.Score ?? "";
            _scores[i].Node.SetActive(row.Score is not null);
        }
    }

    protected abstract void PlayMusic();
}

/// <summary>The result screen of a winner, and of every offline game.</summary>
public sealed class CongratulationView : ResultPanel
{
    protected override void OnCreated()
    {
        RequireStage().Screens.Add(this);
    }

    protected override void OnDestroyed()
    {
        Stage?.Screens.Remove(this);
    }

    protected override void PlayMusic()
    {
        BoardSounds.Of(Node)?.WinnerScreenMusic();
    }
}

/// <summary>The result screen of a player who did not win.</summary>
public sealed class LoseView : ResultPanel
{
    protected override void OnCreated()
    {
        RequireStage().Screens.Add(this);
    }

    protected override void OnDestroyed()
    {
        Stage?.Screens.Remove(this);
    }

    protected override void PlayMusic()
    {
        BoardSounds.Of(Node)?.lossScreenMusic();
    }
}
