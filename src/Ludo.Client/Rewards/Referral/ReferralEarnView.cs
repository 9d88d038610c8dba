/*
 * Fetches the player's referral statement and lays it out as two totals above a short list. show
 * activates the screen, Appear posts the request behind the loader, and a good reply goes to
 * updateData, which replaces what the previous statement left on the screen. Create runs before
 * that and only builds the empty labels and the list area, so the figures come from updateData
 * alone. A failed request or a refused reply ends in a message box and leaves the earlier contents
 * as they were.
 */
using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Rewards.Referral;

/// <summary>
/// The referral statement: how many friends joined with the code, what they earned the player in all, and
/// the newest fifty earnings, fetched behind the loader each time the screen opens.
/// </summary>
public sealed class ReferralEarnView : CashierScreen<ReferralEarnView>
{
    public const string NodeName = "ReferralEarnView";
    /// <summary>
    /// Caps the rows drawn and also sizes the list area: 7 rows of 90 make it 630 high. Raising it
    /// needs room on the card, which Create makes 1200 high with the list starting at 330.
    /// </summary>
    public const int RowsShown = 7;

    /// <summary>
    /// The distance from one row's top to the next. A row is drawn 10 shorter, which leaves the gap
    /// between rows.
    /// </summary>
    private const float RowHeight = 90;

    public Label totalReferralsText { get; private set; } = null!;

    public Label totalEarningsText { get; private set; } = null!;

    public Node earningsList { get; private set; } = null!;

    public Label emptyText { get; private set; } = null!;

    /// <summary>The last statement received, or null.</summary>
    public ReferralData? referralRes { get; private set; }

    public static ReferralEarnView? show(WalletContext context)
    {
        ReferralEarnView? view = Reach(context, Create);
        view?.Node.SetActive(true);
        return view;
    }

    private static ReferralEarnView Create(WalletContext context)
    {
        (Node panel, Node card) = context.Modal(NodeName, RewardTexts.EarningsTitle, 1200);
        ReferralEarnView view = panel.AddBehaviour(new ReferralEarnView { Context = context });
        SignInWidgets.Close(card).Clicked += view.close;
        view.totalReferralsText = SignInWidgets.Text(card, "ReferralUsersText", string.Empty, 140, 70, 44, UiColours.Ink);
        view.totalEarningsText = SignInWidgets.Text(card, "ReferralEarningsText", string.Empty, 210, 90, 64, UiColours.PlayerGreen);
        view.totalEarningsText.Bold = true;
        view.earningsList = card.AddChild("ReferralList");
        SignInWidgets.At(view.earningsList, 60, 330, SignInWidgets.CardWidth - 120, RowHeight * RowsShown);
        // Overlaps the list area on purpose of layout: updateData shows this text just when there
        // are no rows to cover it.
        view.emptyText = SignInWidgets.Text(card, "ReferralEmptyText", RewardTexts.NoEarnings, 400, 100, 38);
        return view;
    }

    /// <summary>Shows a statement: the totals, then the rows, or the empty-list text when there are none.</summary>
    public void updateData(ReferralData statement)
    {
        ArgumentNullException.ThrowIfNull(statement);
        referralRes = statement;
        totalReferralsText.Text = "Friends joined: " + statement.refferalUsers;
        totalEarningsText.Text = RewardTexts.Rupees(statement.refferalEarnings);
        List<Protocol.Web.Referral> rows = statement.referrals ?? [];
        emptyText.Node.SetActive(rows.Count == 0);
        // Rows are built anew for each statement, so the old ones must go first or the new ones
        // would be stacked on top of them.
        earningsList.DestroyChildren();
        // Takes rows from the front in the order received: 50 referrals draw the first 7, and 3
        // draw 3.
        for (int i = 0; i < Math.Min(rows.Count, RowsShown); i++)
        {
            Image row = UiKit.AddImage(earningsList, "ReferralRow" + i, SpriteNames.RoundRect, RewardColours.Row);
            SignInWidgets.At(row.Node, 0, i * RowHeight, SignInWidgets.CardWidth - 120, RowHeight - 10);
            // At most two decimals and no trailing zeros, so 10 shows as ₹10 and 12.5 as ₹12.5;
            // the invariant culture keeps the point whatever the device's language.
            Label amount = UiKit.AddLabel(row.Node, "PhoneNo", "₹" + rows[i].cash.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture), 40,
                UiColours.PlayerGreen, bold: true);
            amount.HorizontalAlign = HorizontalAlign.Left;
            SignInWidgets.At(amount.Node, 20, 10, 240, 60);
            Label remark = UiKit.AddLabel(row.Node, "Remark", rows[i].remark ?? string.Empty, 34, UiColours.Ink);
            remark.HorizontalAlign = HorizontalAlign.Right;
            // The amount spans 20 to 260 within the row and the remark starts at 260, so the two
            // meet without overlapping. The remark ends 40 short of the row's right edge.
            SignInWidgets.At(remark.Node, 260, 10, SignInWidgets.CardWidth - 420, 60);
        }
    }

    protected override void Appear()
    {
        LoaderView.On(Stage)?.show(RewardTexts.PleaseWait);
        Context.Post(u => u.REFERRAL_STATEMENT, new Dictionary<string, string> { ["n"] = "50", ["p"] = "0" }, reply =>
        {
            // The loader is hidden first in both callbacks, before the outcome is looked at, so
            // that it doesn't stay up after a refusal, an error or a null reply.
            LoaderView.On(Stage)?.hide();
            if (reply is { status: true } && reply.DataAs<ReferralData>() is { } statement)
            {
                updateData(statement);
            }
            else if (reply is not null)
            {
                MessageView.On(Stage)?.show(reply.message ?? string.Empty, true);
            }
        }, error =>
        {
            LoaderView.On(Stage)?.hide();
            MessageView.On(Stage)?.show(error, true);
        });
    }
}
