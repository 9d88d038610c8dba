/*
 * Builds the wallet panel once its context is at hand and keeps its amounts in step with the
 * player state. Create lays out rows and buttons; Appear subscribes to the wallet and settings
 * events, draws the wallet already held and asks for a newer one. Both events end in Show, the one
 * place that writes amounts and the withdraw tint. Statement buttons pass an address builder to
 * openStatement, which runs it at the press.
 */
using System.Globalization;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Net.Web;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Client.Ui.Utilities;
using Ludo.Client.Cashier.AddCash;
using Ludo.Client.Cashier.Kyc;
using Ludo.Client.Cashier.Withdrawals;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;

namespace Ludo.Client.Cashier;

/// <summary>
/// The wallet screen: the player's five balances, kept current while it shows; the statements opened in
/// the browser; the ways to the add-cash, verification and withdrawal screens.
/// </summary>
public sealed class WalletView : CashierScreen<WalletView>
{
    public const string NodeName = "WalletPanel";

    /// <summary>The withdraw picture's colour while the cash is below the smallest withdrawal: nearly transparent.</summary>
    public static readonly Colour FadedWithdraw = Colour.White.WithAlpha(0.078431375f);

    /// <summary>
    /// Row index n starts at 150 + n * 100, so the fifth row (index 4) covers 550 to 650 and ends
    /// above the buttons at 690.
    /// </summary>
    private const float RowTop = 150;
    private const float RowHeight = 100;

    public Label totalText { get; private set; } = null!;

    public Label depositText { get; private set; } = null!;

    public Label cashText { get; private set; } = null!;

    public Label referralText { get; private set; } = null!;

    public Label bonusText { get; private set; } = null!;

    public Button withdrawButton { get; private set; } = null!;

    public Image withdrawImage { get; private set; } = null!;

    /// <summary>Opens the wallet for the signed-in player; a guest gets the sign-in panel.</summary>
    public static WalletView? show(WalletContext context)
    {
        WalletView? view = Reach(context, Create);
        // Modal builds the panel hidden, so this is what brings it up; when Reach gives no view,
        // nothing is activated and the caller gets null.
        view?.Node.SetActive(true);
        return view;
    }

    private static WalletView Create(WalletContext context)
    {
        (Node panel, Node card) = context.Modal(NodeName, WalletTexts.Title, 1560);
        WalletView view = panel.AddBehaviour(new WalletView { Context = context });
        SignInWidgets.Close(card).Clicked += view.close;
        view.totalText = Row(card, "WalletTotalText", WalletTexts.Total, 0, bold: true);
        view.depositText = Row(card, "WalletDepositText", WalletTexts.Deposit, 1);
        view.cashText = Row(card, "WalletCashText", WalletTexts.Cash, 2);
        view.referralText = Row(card, "WalletReferralText", WalletTexts.Referral, 3);
        view.bonusText = Row(card, "WalletBonusText", WalletTexts.Bonus, 4);

        // The 150 is two outer margins of 60 and a gap of 30; the right button therefore starts at
        // 60 + half + 30, the "90 + half" below.
        const float half = (SignInWidgets.CardWidth - 150) / 2;
        SignInWidgets.Button(card, "WalletAddCashButton", WalletTexts.AddCash, "Green", 690, half).Clicked += view.addCash;
        view.withdrawButton = SignInWidgets.Button(card, "WalletWithdrawButton", WalletTexts.Withdraw, "Blue", 690, half, 90 + half);
        // The Image sits on the button's own node; it is kept so that Show can tint it without
        // another lookup.
        view.withdrawImage = view.withdrawButton.Node.Require<Image>();
        view.withdrawButton.Clicked += view.withdraw;
        SignInWidgets.Button(card, "WalletKycButton", WalletTexts.Verify, "Purple", 850).Clicked += view.verify;

        Statement(card, "WalletStatementButton", WalletTexts.WalletStatement, 0, 0, view, StatementPages.WalletStatement);
        Statement(card, "DepositStatementButton", WalletTexts.DepositStatement, 1, 0, view, StatementPages.DepositStatement);
        Statement(card, "TransactionHistoryButton", WalletTexts.TransactionHistory, 0, 1, view, StatementPages.Transactions);
        Statement(card, "CashbackHistoryButton", WalletTexts.CashbackHistory, 1, 1, view, StatementPages.Cashback);
        Statement(card, "BonusExpiredButton", WalletTexts.BonusExpired, 0, 2, view, StatementPages.BonusExpired);
        return view;
    }

    /// <summary>
    /// The held wallet is drawn at once so the rows need not wait for the web. The request's
    /// outcome is not read here: newer balances reach the rows through WalletChanged, which is why
    /// subscribing comes first.
    /// </summary>
    protected override void Appear()
    {
        Context.Player.WalletChanged += OnWallet;
        Context.Player.SettingsChanged += OnSettings;
        if (Context.Player.Wallet is { } wallet)
        {
            Show(wallet);
        }

        Context.Api()?.getWallet();
    }

    /// <summary>
    /// Mirrors the two subscriptions of Appear; a handler left on would be added again by the next
    /// Appear and run twice for one change.
    /// </summary>
    protected override void Disappear()
    {
        Context.Player.WalletChanged -= OnWallet;
        Context.Player.SettingsChanged -= OnSettings;
    }

    public void addCash()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        AddCashView.show(Context, 0);
    }

    /// <summary>Pressable whatever the balance: the withdrawal screen refuses too small a cash balance itself.</summary>
    public void withdraw()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        WithdrawalView.show(Context);
    }

    public void verify()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        KycView.show(Context, null);
    }

    /// <summary>Opens a statement page of the signed-in player in the browser; without a player nothing happens.</summary>
    public void openStatement(Func<SiteUrls, int, string> page)
    {
        ArgumentNullException.ThrowIfNull(page);
        // Needs both a player, for the id, and the web requests, for the addresses. They are read
        // at the press, so a button built earlier still uses the current player.
        if (Context.Player.User is not { } user || Context.Web() is not { } web)
        {
            return;
        }

        SoundManager.On(Stage)?.buttonClickMusic();
        SignedInBrowser.Open(Context, page(web.Urls, user.id), error => MessageView.On(Stage)?.show(error, true));
    }

    private static Label Row(Node card, string name, string caption, int index, bool bold = false)
    {
        float y = RowTop + (index * RowHeight);
        Label title = UiKit.AddLabel(card, name + "Caption", caption, 44, UiColours.InkSoft, bold);
        title.HorizontalAlign = HorizontalAlign.Left;
        SignInWidgets.At(title.Node, 80, y, 440, RowHeight);
        Label amount = UiKit.AddLabel(card, name, CurrencyManager.getCurrency() + "0", 48, UiColours.Ink, bold: true);
        amount.HorizontalAlign = HorizontalAlign.Right;
        SignInWidgets.At(amount.Node, 500, y, SignInWidgets.CardWidth - 580, RowHeight);
        return amount;
    }

    /// <summary>
    /// Places a button in a grid of two columns: column 1, row 2 would be at x = 60 + width + 30
    /// and y = 1030 + 2 * 160 = 1350.
    /// </summary>
    private static void Statement(Node card, string name, string caption, int column, int row, WalletView view, Func<SiteUrls, int, string> page)
    {
        const float width = (SignInWidgets.CardWidth - 150) / 2;
        Button button = SignInWidgets.Button(card, name, caption, "Gold", 1030 + (row * 160), width, 60 + (column * (width + 30)));
        UiKit.Caption(button).FontSize = 36;
        button.Clicked += () => view.openStatement(page);
    }

    /// <summary>
    /// Prints the decimal as it stands, without grouping or rounding: 1234.50 reads "1234.50" after
    /// the currency sign, whatever the system's culture.
    /// </summary>
    private static string Money(decimal amount) => CurrencyManager.getCurrency() + amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A null wallet is ignored, so the last amounts stay on the screen.
    /// </summary>
    private void OnWallet(Protocol.Web.Wallet? wallet)
    {
        if (wallet is not null)
        {
            Show(wallet);
        }
    }

    /// <summary>
    /// The settings carry the smallest withdrawal, on which the tint depends. Show reads it from
    /// the context, so the argument is not needed, and before a wallet is known there is nothing to
    /// redraw.
    /// </summary>
    private void OnSettings(Protocol.Web.GameSettingData _)
    {
        if (Context.Player.Wallet is { } wallet)
        {
            Show(wallet);
        }
    }

    private void Show(Protocol.Web.Wallet wallet)
    {
        depositText.Text = Money(wallet.depositeAmount);
        cashText.Text = Money(wallet.cashAmount);
        referralText.Text = Money(wallet.referralAmount);
        totalText.Text = Money(wallet.totalAmount);
        bonusText.Text = Money(wallet.bonusAmount);
        // Equality counts as enough: with a minimum of 100, cash of 99.99 is faded and 100 is not.
        // Until settings arrive MinWithdraw is 0, so a zero balance is not faded either.
        withdrawImage.Tint = wallet.cashAmount < Context.MinWithdraw ? FadedWithdraw : Colour.White;
    }
}
