using System.Numerics;

using Ludo.Client.Match.Board;
using Ludo.Client.Match.Board.Link;
using Ludo.Client.Match.Board.Results;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Rules;

namespace Ludo.Client.FairPlay;

/// <summary>
/// The small fairness badge of an online board: from the start it shows the hash the room committed to; when the
/// seed is revealed it shows "Verified" or what differed, and the result screen shows the same verdict in its
/// fairness slot.
/// </summary>
public sealed class FairnessBadge : Behaviour
{
    public const string NodeName = "FairnessBadge";
    public const string Verified = "Verified";

    private static readonly Colour Waiting = new(0x33, 0x1E, 0x63);
    private static readonly Colour Good = new(0x1F, 0xA3, 0x4A);
    private static readonly Colour Bad = new(0xC6, 0x28, 0x28);

    private IMatchEvents _link = null!;
    private BoardView _board = null!;
    private Image _face = null!;
    private ResultPanel? _verdictShownOn;

    /// <summary>The verdict put in the fairness slot of the result screen, once one shows.</summary>
    public Label? ResultVerdict { get; private set; }

    public MatchFairness Fairness { get; } = new();

    public Label Text { get; private set; } = null!;

    /// <summary>Puts the badge on the board scene <paramref name="scene"/>, listening to <paramref name="link"/>.</summary>
    public static FairnessBadge AddTo(Node scene, BoardView board, IMatchEvents link)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(link);
        Node node = scene.AddChild(NodeName).Place(new Vector2(0.5f, 1f), new Vector2(900, 76), new Vector2(0, -110));
        Image face = UiKit.AddImage(node, "Face", SpriteNames.RoundRect, Waiting);
        face.Node.Stretch();
        Label text = UiKit.AddLabel(face.Node, "Text", "", 30, Colour.White, bold: true);
        text.BestFit = true;
        text.MinFontSize = 20;
        text.Node.Stretch(24, 6, 24, 6);
        face.Node.SetActive(false);
        return node.AddBehaviour(new FairnessBadge { _link = link, _board = board, _face = face, Text = text });
    }

    protected override void OnCreated()
    {
        _link.InitGameEventer += Fairness.OnInitGame;
        _link.PinTrunEventer += Fairness.OnRoll;
        _link.WinnerEventer += Fairness.OnWinner;
        Fairness.Changed += Show;
    }

    protected override void OnDestroyed()
    {
        _link.InitGameEventer -= Fairness.OnInitGame;
        _link.PinTrunEventer -= Fairness.OnRoll;
        _link.WinnerEventer -= Fairness.OnWinner;
        Fairness.Changed -= Show;
    }

    // The result screen opens a second after the verdict: the verdict goes into its fairness slot.
    protected override void Update()
    {
        ResultPanel? shown = _board.Parts.congratulationView.IsShowing ? _board.Parts.congratulationView
            : _board.Parts.loseView.IsShowing ? _board.Parts.loseView : null;
        if (Fairness.Report is null || shown is null || shown == _verdictShownOn)
        {
            return;
        }
        _verdictShownOn = shown;
        Node slot = shown.FairnessSlot;
        slot.Find("FairnessVerdict")?.Destroy();
        Image face = UiKit.AddImage(slot, "FairnessVerdict", SpriteNames.RoundRect, _face.Tint);
        face.Node.Stretch(0, 20, 0, 20);
        ResultVerdict = UiKit.AddLabel(face.Node, "Text", Text.Text, 30, Colour.White, bold: true);
        ResultVerdict.BestFit = true;
        ResultVerdict.MinFontSize = 18;
        ResultVerdict.Node.Stretch(20, 4, 20, 4);
    }

    private void Show()
    {
        FairnessReport? report = Fairness.Report;
        if (report is null)
        {
            Text.Text = "Fair dice · hash " + Short(Fairness.Hash);
            _face.Tint = Waiting;
        }
        else if (report.Valid)
        {
            Text.Text = $"{Verified} · {Fairness.Rolls.Count} rolls match the hash {Short(Fairness.Hash)}";
            _face.Tint = Good;
        }
        else if (report.Reason == MatchFairness.NoHash)
        {
            Text.Text = "Not checked: " + report.Reason;
        }
        else
        {
            Text.Text = "Dice mismatch: " + report.Reason;
            _face.Tint = Bad;
        }
        _face.Node.SetActive(true);
    }

    private static string Short(string hash) => hash.Length > 12 ? hash[..12] + "…" : hash;
}
