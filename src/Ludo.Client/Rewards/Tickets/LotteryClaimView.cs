using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Ui.Kit;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Rewards.Tickets;

/// <summary>The pop-up offered to a winner who has not claimed yet: the prize and its Claim button, which closes it whatever the reply.</summary>
public sealed class LotteryClaimView : CashierScreen<LotteryClaimView>
{
    public const string NodeName = "LotteryClaimView";

    public Label prizeText { get; private set; } = null!;

    public LotteryWinner? winner { get; private set; }

    public bool IsClaiming { get; private set; }

    public static LotteryClaimView? show(WalletContext context, LotteryWinner winner)
    {
        ArgumentNullException.ThrowIfNull(winner);
        LotteryClaimView? view = Reach(context, Create);
        if (view is not null)
        {
            view.winner = winner;
            view.IsClaiming = false;
            view.prizeText.Text = "₹" + " " + RewardTexts.Amount(winner.prize);
            view.Node.SetActive(true);
        }

        return view;
    }

    private static LotteryClaimView Create(WalletContext context)
    {
        (Node panel, Node card) = context.Modal(NodeName, RewardTexts.LotteryClaimTitle, 620);
        LotteryClaimView view = panel.AddBehaviour(new LotteryClaimView { Context = context });
        view.prizeText = SignInWidgets.Text(card, "LotteryClaimPrizeText", string.Empty, 170, 160, 90, UiColours.PlayerGreen);
        view.prizeText.Bold = true;
        SignInWidgets.Button(card, "LotteryClaimButton", RewardTexts.Claim, "Green", 420).Clicked += view.claim;
        return view;
    }

    /// <summary>Claims the prize; a paid claim asks the game server for the profile, which refreshes the wallet.</summary>
    public void claim()
    {
        if (winner is null || IsClaiming || Context.Api() is not { } api)
        {
            return;
        }

        IsClaiming = true;
        api.lotteryClaim(Context.Token, winner.id, _ => Node.SetActive(false));
    }
}
