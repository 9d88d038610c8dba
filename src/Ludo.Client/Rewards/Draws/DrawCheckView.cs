/*
 * Rebuilds the published outcome of a spin or a lottery day from its inputs and shows both with a
 * verdict. ShowSpin and ShowLottery each turn protocol data into one block of text and one of
 * three verdict strings, using DrawCheck for the hashing and the winner selection. Both end in
 * Show, which gets the screen through Reach, with Create as its builder, fills the two labels and
 * activates the node. Nothing is kept between calls except the label texts.
 */
using System.Globalization;
using System.Text;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Ui.Kit;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Rewards;
using Ludo.Protocol.Web;

namespace Ludo.Client.Rewards.Draws;

/// <summary>
/// "Check this draw": what the web service committed to before a spin or a lottery day, what it revealed
/// afterwards, and the outcome this app recomputes from them, with the verdict.
/// </summary>
public sealed class DrawCheckView : CashierScreen<DrawCheckView>
{
    public const string NodeName = "DrawCheckView";
    public const string Verified = "Verified: the outcome is the one committed to.";
    public const string Mismatch = "Does not match: this outcome is not the one committed to.";
    public const string NotYet = "The secret is revealed when the prize is claimed.";

    public Label details { get; private set; } = null!;

    public Label verdict { get; private set; } = null!;

    /// <summary>Checks a spin: SHA-256 of "code:win:secret" against the commitment shown with the wheel.</summary>
    public static DrawCheckView? ShowSpin(WalletContext context, SpinnerData spin, SpinClaim? claim)
    {
        ArgumentNullException.ThrowIfNull(spin);
        var text = new StringBuilder()
            .Append("Commitment\n").Append(spin.commitment).Append("\n\nOutcome: segment ")
            .Append(spin.win.ToString(CultureInfo.InvariantCulture)).Append('\n');
        // NotYet stands until a claim with a non-null secret arrives, so the check can be opened
        // before the prize is claimed and then shows the commitment and segment alone.
        string result = NotYet;
        if (claim?.secret is { } secret)
        {
            string recomputed = DrawCheck.SpinCommitment(spin.code ?? string.Empty, spin.win, secret);
            text.Append("\nRevealed secret\n").Append(secret).Append("\n\nRecomputed\n").Append(recomputed);
            // Two conditions are needed: the hash ties code, segment and secret to the commitment,
            // and the claim must name the segment the wheel was given. With spin.win 3 and
            // claim.win 4 the verdict is Mismatch even if the hash agrees.
            result = recomputed == spin.commitment && claim.win == spin.win ? Verified : Mismatch;
        }

        return Show(context, text.ToString(), result);
    }

    /// <summary>Checks a lottery day: the seed against its commitment, and the winners recomputed from the seed and the tickets.</summary>
    public static DrawCheckView? ShowLottery(WalletContext context, LotteryDraw draw, IReadOnlyList<Lottery> lotteries)
    {
        ArgumentNullException.ThrowIfNull(draw);
        ArgumentNullException.ThrowIfNull(lotteries);
        string seed = draw.seed ?? string.Empty;
        List<LotteryTicketEntry> tickets = draw.tickets ?? [];
        // The number of winners to recompute per lottery is the largest group among the published
        // winners: groups of 2, 2 and 1 give 2. DefaultIfEmpty keeps Max from throwing when nobody
        // won, and the result is then 1.
        int perLottery = Math.Max(1, (draw.winners ?? []).GroupBy(w => w.lotteryId).Select(g => g.Count()).DefaultIfEmpty(1).Max());
        // Tickets are filtered per lottery, and a player with two tickets there is passed twice.
        // The pairs come out in the order of the lotteries argument.
        var recomputed = lotteries.SelectMany(lottery => DrawCheck
            .LotteryWinners(seed, draw.day, lottery.id, tickets.Where(t => t.lotteryId == lottery.id).Select(t => (long)t.userId), perLottery)
            .Select(player => (lottery.id, (int)player)))
            .ToList();
        var published = (draw.winners ?? []).Select(w => (w.lotteryId, w.userId)).ToList();
        var text = new StringBuilder()
            .Append("Commitment\n").Append(draw.commitment).Append("\n\nRevealed seed\n").Append(seed)
            .Append("\n\nTickets: ").Append(tickets.Count.ToString(CultureInfo.InvariantCulture))
            .Append("\nRecomputed winners: ").Append(string.Join(", ", recomputed.Select(w => "#" + w.Item2.ToString(CultureInfo.InvariantCulture))));
        // SequenceEqual compares position by position, so the lotteries must be passed in the
        // order the winners were published: the same pairs in another order give Mismatch.
        bool holds = DrawCheck.SeedCommitment(seed) == draw.commitment && recomputed.SequenceEqual(published);
        return Show(context, text.ToString(), holds ? Verified : Mismatch);
    }

    private static DrawCheckView? Show(WalletContext context, string text, string result)
    {
        DrawCheckView? view = Reach(context, Create);
        if (view is not null)
        {
            view.details.Text = text;
            view.verdict.Text = result;
            // The colour follows from comparing the verdict text: Verified is green, and both
            // Mismatch and NotYet take red.
            view.verdict.Colour = result == Verified ? UiColours.PlayerGreen : UiColours.PlayerRed;
            view.Node.SetActive(true);
        }

        return view;
    }

    private static DrawCheckView Create(WalletContext context)
    {
        (Node panel, Node card) = context.Modal(NodeName, RewardTexts.CheckDraw, 1100);
        DrawCheckView view = panel.AddBehaviour(new DrawCheckView { Context = context });
        SignInWidgets.Close(card).Clicked += view.close;
        view.details = SignInWidgets.Text(card, "DrawCheckDetails", string.Empty, 140, 760, 30, UiColours.Ink);
        view.verdict = SignInWidgets.Text(card, "DrawCheckVerdict", string.Empty, 930, 120, 38);
        view.verdict.Bold = true;
        return view;
    }
}
