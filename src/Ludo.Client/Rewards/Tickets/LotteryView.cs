/*
 * Builds and fills the lottery ticket pop-up. Create lays out the card once with empty labels and
 * wires its buttons; open then stores the lottery information, lists the winners, activates the
 * panel and writes the ticket texts that LotteryTexts works out from score and ladder. The stored
 * information is what checkDraw later reads on a click, so open must set it before the link can
 * work. A draw's reply goes on to DrawCheckView together with the ladder, and this screen keeps no
 * copy of it.
 */
using System.Numerics;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Rewards.Draws;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Rewards.Tickets;

/// <summary>
/// The ticket screen: the ticket the day's bets earned (or the target still to reach), the next target,
/// the recent winners, and "Check this draw" for the latest draw.
/// </summary>
public sealed class LotteryView : CashierScreen<LotteryView>
{
    public const string NodeName = "LotteryView";
    /// <summary>
    /// Six rows of 110 starting at 700 end at 1360, which leaves 40 above the draw link at 1400;
    /// raising the count or the row height means moving the link and the card's height of 1560 too.
    /// </summary>
    public const int RowsShown = 6;

    /// <summary>
    /// Equals the bottom of the winners heading (630 + 70), and places both the rows and the text
    /// shown in their stead.
    /// </summary>
    private const float RowsTop = 700;
    /// <summary>
    /// The step from one row to the next; the row itself is drawn 10 shorter, which makes the gap.
    /// </summary>
    private const float RowHeight = 110;

    public Label prizeText { get; private set; } = null!;

    public Label nameText { get; private set; } = null!;

    public Label costText { get; private set; } = null!;

    public Label infoText { get; private set; } = null!;

    public Node winnersContainer { get; private set; } = null!;

    public Button checkDrawButton { get; private set; } = null!;

    public Label noWinnersText { get; private set; } = null!;

    /// <summary>
    /// Null when the screen was opened without information; checkDraw then returns at once.
    /// </summary>
    public LotteryInfo? lotteryInfo { get; private set; }

    /// <summary>Lists the winners, then shows the ticket the information earns.</summary>
    public static LotteryView? open(WalletContext context, LotteryInfo? info)
    {
        LotteryView? view = Reach(context, Create);
        if (view is null)
        {
            return null;
        }

        view.lotteryInfo = info;
        view.winnerList(info?.winners);
        view.Node.SetActive(true);
        view.checkDrawButton.Node.SetActive(info?.lastDraw is not null);
        // With targets 100, 400 and 1000 and a score of 500, the ticket is the 400 one and the
        // info text announces 1000. Without information or lotteries the four labels keep their
        // text.
        if (info is not null && LotteryTexts.Ticket(info) is { } ticket)
        {
            (view.prizeText.Text, view.nameText.Text, view.costText.Text, view.infoText.Text) = ticket;
        }

        return view;
    }

    private static LotteryView Create(WalletContext context)
    {
        (Node panel, Node card) = context.Modal(NodeName, RewardTexts.LotteryTitle, 1560);
        LotteryView view = panel.AddBehaviour(new LotteryView { Context = context });
        SignInWidgets.Close(card).Clicked += view.close;
        Image ticket = UiKit.AddImage(card, "LotteryTicket", SpriteNames.CardPanel, UiColours.Gold);
        SignInWidgets.At(ticket.Node, 60, 140, SignInWidgets.CardWidth - 120, 300);
        view.nameText = Text(ticket.Node, "LotteryNameText", 44, 20, UiColours.Ink);
        view.prizeText = Text(ticket.Node, "LotteryPrizeText", 80, 90, UiColours.Night);
        view.costText = Text(ticket.Node, "LotteryCostText", 36, 200, UiColours.InkSoft);
        Image infoBack = UiKit.AddImage(card, "LotteryInfoBack", SpriteNames.RoundRect, UiColours.Night);
        SignInWidgets.At(infoBack.Node, 60, 460, SignInWidgets.CardWidth - 120, 150);
        // Shares 460 and 150 with the dark panel behind it, so the two must move together.
        view.infoText = SignInWidgets.Text(card, "LotteryInfoText", string.Empty, 460, 150, 38, Colour.White);
        Label heading = UiKit.AddLabel(card, "LotteryWinnersTitle", RewardTexts.Winners, 48, UiColours.Ink, bold: true);
        SignInWidgets.At(heading.Node, 60, 630, SignInWidgets.CardWidth - 120, 70);
        view.noWinnersText = SignInWidgets.Text(card, "LotteryNoWinnersText", RewardTexts.NoWinners, RowsTop, 80, 36);
        view.winnersContainer = card.AddChild("LotteryWinners");
        SignInWidgets.At(view.winnersContainer, 60, RowsTop, SignInWidgets.CardWidth - 120, RowHeight * RowsShown);
        view.checkDrawButton = SignInWidgets.Link(card, "LotteryCheckDrawButton", RewardTexts.CheckDraw, 60, 1400, SignInWidgets.CardWidth - 120);
        // Subscribed while building, not in open, so showing an existing view again adds no second
        // handler and one click sends one request.
        view.checkDrawButton.Clicked += view.checkDraw;
        return view;
    }

    /// <summary>One row per winner in list order: picture, name, date, lottery and prize.</summary>
    public void winnerList(IReadOnlyList<LotteryWinner>? winners)
    {
        // A null list leaves the rows as they are, whereas an empty list clears them and shows the
        // no-winners text.
        if (winners is null)
        {
            return;
        }

        winnersContainer.DestroyChildren();
        noWinnersText.Node.SetActive(winners.Count == 0);
        // Nine winners give rows 0 to 5; the last starts at 550 and ends at 650, inside the
        // container's 660.
        for (int i = 0; i < Math.Min(winners.Count, RowsShown); i++)
        {
            LotteryWinner winner = winners[i];
            Image row = UiKit.AddImage(winnersContainer, "WinnerInfo" + i, SpriteNames.RoundRect, RewardColours.Row);
            SignInWidgets.At(row.Node, 0, i * RowHeight, SignInWidgets.CardWidth - 120, RowHeight - 10);
            string name = winner.user?.fullName ?? string.Empty;
            Image picture = UiKit.AddImage(row.Node, "ProfilePicture", SpriteNames.Circle, UiColours.Gold);
            picture.Node.Place(new Vector2(0f, 0.5f), new Vector2(80, 80), new Vector2(10, 0));
            // The empty name needs its own case because taking its first character would throw.
            Label initial = UiKit.AddLabel(picture.Node, "Initial", name.Length > 0 ? name[..1].ToUpperInvariant() : "?", 40, UiColours.Ink, bold: true);
            initial.Node.Stretch();
            // The left column spans 110 to 530 and the right one 440 to 780; opposite alignments
            // keep shorter texts apart in the shared 90.
            Cell(row.Node, "FullName", name, 110, 8, 420, 38, UiColours.Ink, HorizontalAlign.Left);
            Cell(row.Node, "Date", LotteryTexts.Date(winner.createdAt), 110, 52, 420, 30, UiColours.InkSoft, HorizontalAlign.Left);
            Cell(row.Node, "LotteryName", winner.name ?? string.Empty, 440, 52, 340, 30, UiColours.InkSoft, HorizontalAlign.Right);
            Cell(row.Node, "Prize", "₹" + RewardTexts.Amount(winner.prize), 440, 8, 340, 40, UiColours.PlayerGreen, HorizontalAlign.Right);
        }
    }

    /// <summary>Fetches the latest draw with its tickets and shows its commitment, seed and recomputed winners.</summary>
    public void checkDraw()
    {
        if (lotteryInfo?.lastDraw is not { } last)
        {
            return;
        }

        // Taken before the request, so the reply is shown with the ladder of the click even if
        // open has replaced the information meanwhile.
        List<Lottery> lotteries = lotteryInfo.lotteries ?? [];
        var form = new Dictionary<string, string> { ["day"] = last.day.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        Context.Post(u => u.LOTTERY_DRAW, form, reply =>
        {
            // A refused or unreadable reply leaves the ticket screen as it is, as does a failed
            // request.
            if (reply is { status: true } && reply.DataAs<LotteryDraw>() is { } draw)
            {
                DrawCheckView.ShowLottery(Context, draw, lotteries);
            }
        }, static _ => { });
    }

    private static Label Text(Node parent, string name, float size, float y, Colour colour)
    {
        Label label = UiKit.AddLabel(parent, name, string.Empty, size, colour, bold: true);
        label.Wrap = false;
        label.BestFit = true;
        // The width is the ticket's own, CardWidth - 120, less a margin of 20 on each side.
        SignInWidgets.At(label.Node, 20, y, SignInWidgets.CardWidth - 160, size * 1.4f);
        return label;
    }

    private static void Cell(Node row, string name, string text, float x, float y, float width, float size, Colour colour, HorizontalAlign align)
    {
        // The threshold makes name (38) and prize (40) bold, while date and lottery name (30) stay
        // regular.
        Label label = UiKit.AddLabel(row, name, text, size, colour, bold: size >= 38);
        label.Wrap = false;
        label.BestFit = true;
        label.HorizontalAlign = align;
        SignInWidgets.At(label.Node, x, y, width, size * 1.3f);
    }
}
