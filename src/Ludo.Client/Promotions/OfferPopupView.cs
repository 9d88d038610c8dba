using System.Globalization;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Cashier.AddCash;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Promotions;

/// <summary>The lobby's best-offer pop-up: the largest deposit cashback on offer, and the way to the add-cash screen.</summary>
public sealed class OfferPopupView : SingleInstance<OfferPopupView>
{
    public const string NodeName = "OfferPopupView";

    private WalletContext _context = null!;

    public Label percentText { get; private set; } = null!;

    public Label cashbackText { get; private set; } = null!;

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>Builds the pop-up, hidden, for the lobby whose money screens <paramref name="context"/> reaches.</summary>
    public static OfferPopupView Build(WalletContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        (Node panel, Node card) = context.Modal(NodeName, PromotionTexts.OfferTitle, 760);
        OfferPopupView view = panel.AddBehaviour(new OfferPopupView { _context = context });
        SignInWidgets.Close(card).Clicked += view.close;
        view.percentText = SignInWidgets.Text(card, "OfferPercentText", "", 170, 200, 150, UiColours.Gold);
        view.cashbackText = SignInWidgets.Text(card, "OfferCashbackText", "", 400, 120, 44, UiColours.Ink);
        SignInWidgets.Button(card, "OfferAddCashButton", PromotionTexts.AddCash, "Green", 580).Clicked += view.openDepositScreen;
        return view;
    }

    /// <summary>Announces <paramref name="bestOffer"/>'s cashback.</summary>
    public void show(Offers bestOffer)
    {
        ArgumentNullException.ThrowIfNull(bestOffer);
        SoundManager.On(Stage)?.buttonClickMusic();
        string percent = bestOffer.cashback.ToString(CultureInfo.InvariantCulture);
        percentText.Text = percent + "%";
        cashbackText.Text = "You can use " + percent + "% deposit cashback";
        Node.SetActive(true);
    }

    /// <summary>Opens the add-cash screen without an amount and closes the pop-up.</summary>
    public void openDepositScreen()
    {
        SoundManager.On(Stage)?.claimRewardMusic();
        Node.SetActive(false);
        AddCashView.show(_context, 0);
    }

    public void close()
    {
        Node.SetActive(false);
        SoundManager.On(Stage)?.buttonClickMusic();
    }
}
