/*
 * Shows a cashback message in a modal card and sends the player on to the deposit screen. show
 * gets the screen through Reach, sets the text, activates the node and replays the card's entry
 * animation; the Deposit button runs okButtonClick, which hides this screen before opening the
 * next.
 */
using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Cashier.AddCash;
using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Rewards.Spinner;

/// <summary>Announces a cashback won on the wheel; its button leads to adding cash, whose deposit releases the cashback.</summary>
public sealed class ClaimCashbackView : CashierScreen<ClaimCashbackView>
{
    public const string NodeName = "ClaimCashbackView";

    public Label message { get; private set; } = null!;

    /// <summary>
    /// Kept from Create because show animates the card at each announcement, not the panel around
    /// it.
    /// </summary>
    private Node _card = null!;

    public static ClaimCashbackView? show(WalletContext context, string text)
    {
        ClaimCashbackView? view = Reach(context, Create);
        if (view is not null)
        {
            // The text is set before the node is activated, so a message from an earlier prize
            // isn't seen.
            view.message.Text = text;
            view.Node.SetActive(true);
            view._card.PopIn(0.8f);
        }

        return view;
    }

    private static ClaimCashbackView Create(WalletContext context)
    {
        (Node panel, Node card) = context.Modal(NodeName, RewardTexts.CashbackTitle, 560);
        ClaimCashbackView view = panel.AddBehaviour(new ClaimCashbackView { Context = context });
        view._card = card;
        view.message = SignInWidgets.Text(card, "ClaimCashbackMessage", string.Empty, 140, 200, 44, UiColours.Ink);
        SignInWidgets.Button(card, "ClaimCashbackDepositButton", RewardTexts.Deposit, "Green", 380).Clicked += view.okButtonClick;
        return view;
    }

    /// <summary>Hides the announcement and opens adding cash with no preset amount.</summary>
    public void okButtonClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        // Hidden first, so the announcement isn't left showing along with the deposit screen.
        Node.SetActive(false);
        AddCashView.show(Context, 0);
    }
}
