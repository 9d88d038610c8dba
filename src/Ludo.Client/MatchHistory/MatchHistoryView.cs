/*
 * Lists recent matches on a cashier card and starts their replays. Show obtains the view through
 * Reach, handing it Create as the builder, and Appear posts the request. A good reply replaces
 * Matches and ShowRows rebuilds the rows from it, while a failed one leaves both as they were and
 * shows a message. HistoryRow supplies each row's texts and decides whether it gets buttons.
 */
using System.Numerics;

using Ludo.Client.Cashier;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.MatchHistory;

/// <summary>
/// The player's match history: the newest matches with their table, seats and kinds, result and payout, the board's
/// own check of each match's dice, and a replay of any finished match on the board, step by step or playing.
/// </summary>
public sealed class MatchHistoryView : CashierScreen<MatchHistoryView>
{
    public const string NodeName = "MatchHistoryPanel";
    public const string Title = "Match history";
    public const string Empty = "No matches yet. Your matches show here once they start.";

    /// <summary>How many of the newest matches the screen lists.</summary>
    public const int ListedMatches = 6;

    /// <summary>
    /// Row tops lie 270 apart, 250 of it row and 20 gap. The sixth row starts at 150 + 5 × 270 =
    /// 1500 and ends at 1750, within the 1880 given to Modal; a seventh would end at 2020.
    /// </summary>
    private const float ListTop = 150;
    private const float RowHeight = 270;

    /// <summary>
    /// Holds just the match rows, so a refresh can destroy them and leave the title, close button
    /// and empty notice on the card.
    /// </summary>
    private readonly List<Node> _rows = [];
    private Node _card = null!;
    private Label _empty = null!;

    /// <summary>The matches as the service last listed them, newest first.</summary>
    public IReadOnlyList<HistoryMatch> Matches { get; private set; } = [];

    public static MatchHistoryView? Show(WalletContext context)
    {
        // Reach may give no view, in which case the caller gets null.
        MatchHistoryView? view = Reach(context, Create);
        view?.Node.SetActive(true);
        return view;
    }

    private static MatchHistoryView Create(WalletContext context)
    {
        (Node panel, Node card) = context.Modal(NodeName, Title, 1880);
        // Context and card are set in the initialiser so that the view already has them when it is
        // attached.
        MatchHistoryView view = panel.AddBehaviour(new MatchHistoryView { Context = context, _card = card });
        Account.SignIn.SignInWidgets.Close(card).Clicked += view.close;
        view._empty = Account.SignIn.SignInWidgets.Text(card, "NoMatches", Empty, ListTop + 40, 120, 38);
        return view;
    }

    protected override void Appear() => Fetch();

    private void Fetch() =>
        Context.Post(u => u.BASE_URL + "api/v1/user/matches", [], reply =>
        {
            // A missing reply counts as a failure too, shown with an empty text.
            if (reply is not { status: true })
            {
                MessageView.On(Stage)?.show(reply?.message ?? string.Empty, true);
                return;
            }

            // A good reply without data counts as an empty list, which brings up the notice. The
            // type is qualified because the plain name means this namespace here.
            Matches = reply.DataAs<Protocol.Web.MatchHistory>()?.matches ?? [];
            ShowRows();
        }, error => MessageView.On(Stage)?.show(error, true));

    private void ShowRows()
    {
        foreach (Node row in _rows)
        {
            row.Destroy();
        }
        _rows.Clear();
        _empty.Node.SetActive(Matches.Count == 0);
        // Matches keeps the full reply; the limit applies to the rows alone.
        for (int i = 0; i < Math.Min(ListedMatches, Matches.Count); i++)
        {
            _rows.Add(AddRow(i, Matches[i]));
        }
    }

    private Node AddRow(int index, HistoryMatch match)
    {
        Node row = _card.AddChild("Match" + index).Place(Vector2.Zero, new Vector2(860, RowHeight - 20), new Vector2(40, ListTop + (index * RowHeight)));
        Image face = UiKit.AddImage(row, "Face", null, new Colour(0xF1, 0xEC, 0xFA));
        face.CornerRadius = 28;
        face.Node.Stretch();
        Line(row, "Heading", HistoryRow.Heading(match), 12, 34, UiColours.Ink, bold: true);
        Line(row, "Seats", HistoryRow.Seats(match), 62, 30, UiColours.InkSoft);
        string fairness = HistoryRow.Fairness(match);
        // The colour hangs on the opening words of HistoryRow.Fairness, so rewording its mismatch
        // text there means changing it here as well. A match whose seed is still hidden shows
        // green.
        Line(row, "Fairness", fairness, 106, 28, fairness.StartsWith("Dice mismatch", StringComparison.Ordinal) ? UiColours.PlayerRed : UiColours.PlayerGreen);
        // The buttons span 20–320, 340–580 and 600–860, which uses up the row's width of 860.
        if (HistoryRow.CanReplay(match))
        {
            Button step = UiKit.AddButton(row, "StepButton", "Step by step", "Blue", new Vector2(300, 86), 32);
            step.Node.Place(new Vector2(0f, 1f), new Vector2(300, 86), new Vector2(20, -12));
            step.Clicked += () => Replay(match, play: false);
            Button watch = UiKit.AddButton(row, "WatchButton", "Watch", "Green", new Vector2(240, 86), 32);
            watch.Node.Place(new Vector2(0f, 1f), new Vector2(240, 86), new Vector2(340, -12));
            watch.Clicked += () => Replay(match, play: true);
            // The service's public page checks the same dice again in the browser, with its own SHA-256.
            Button online = UiKit.AddButton(row, "CheckOnlineButton", "Check online", "Purple", new Vector2(260, 86), 32);
            online.Node.Place(new Vector2(0f, 1f), new Vector2(260, 86), new Vector2(600, -12));
            online.Clicked += () => CheckOnline(match);
        }
        return row;
    }

    private void CheckOnline(HistoryMatch match)
    {
        if (Context.Web() is { } web)
        {
            // Escaping keeps a room name with a slash or question mark inside one path segment.
            Context.OpenUrl(web.Urls.BASE_URL + "web/fair/" + Uri.EscapeDataString(match.room ?? ""));
        }
    }

    private void Replay(HistoryMatch match, bool play)
    {
        Ui.Sounds.SoundManager.On(Stage)?.buttonClickMusic();
        HistoryReplayScene.Open(Stage!, match, play);
    }

    private static void Line(Node row, string name, string text, float y, float size, Colour colour, bool bold = false)
    {
        // The box is 14 taller than the text: a heading of 34 at 12 ends at 60, just above the
        // seats at 62. A long line of names shrinks to fit the 820 width, down to size 20.
        Label label = UiKit.AddLabel(row, name, text, size, colour, bold);
        label.HorizontalAlign = HorizontalAlign.Left;
        label.BestFit = true;
        label.MinFontSize = 20;
        label.Node.Place(Vector2.Zero, new Vector2(820, size + 14), new Vector2(20, y));
    }
}
