using System.Globalization;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Platform;
using Ludo.Client.Promotions;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Cashier.AddCash;

/// <summary>
/// The add-cash screen: the amount, typed or built up with the preset buttons, the service's preview of how
/// it is booked (the deposit and the GST in it, the GST given back as bonus), and the Add Cash button, which
/// asks the service for an order and its payment link, lets the player choose how to pay, and waits for the
/// service to say the order is paid before the wallet is fetched again.
/// </summary>
public sealed class AddCashView : CashierScreen<AddCashView>
{
    public const string NodeName = "AddCashView";

    private const float PreviewTop = 520;
    private const float PreviewRow = 80;

    public InputField amountIn { get; private set; } = null!;

    public Label minAmountWarn { get; private set; } = null!;

    public Label depositText { get; private set; } = null!;

    public Label gstCaption { get; private set; } = null!;

    public Label gstText { get; private set; } = null!;

    public Label bonusText { get; private set; } = null!;

    public Label playableText { get; private set; } = null!;

    /// <summary>The split of the amount in the field as the service last previewed it, or null.</summary>
    public DepositSplit? preview { get; private set; }

    /// <summary>Opens the screen for the signed-in player with <paramref name="amount"/> in the field (0 leaves it empty); a guest gets the sign-in panel.</summary>
    public static AddCashView? show(WalletContext context, decimal amount)
    {
        AddCashView? view = Reach(context, Create);
        if (view is not null)
        {
            view.Node.SetActive(true);
            view.amountIn.Text = amount > 0 ? amount.ToString(CultureInfo.InvariantCulture) : string.Empty;
        }

        return view;
    }

    private static AddCashView Create(WalletContext context)
    {
        (Node panel, Node card) = context.Modal(NodeName, AddCashTexts.Title, 1720);
        AddCashView view = panel.AddBehaviour(new AddCashView { Context = context });
        SignInWidgets.Close(card).Clicked += view.close;
        view.amountIn = SignInWidgets.Input(card, "AddCashAmountInput", "Amount", 150, ContentType.DecimalNumber, 10);
        view.minAmountWarn = SignInWidgets.Text(card, "AddCashMinText", AddCashTexts.MinAmountWarn, 260, 60, 32);
        const float gap = 30;
        float width = (SignInWidgets.CardWidth - 120 - (gap * (AddCashTexts.Presets.Length - 1))) / AddCashTexts.Presets.Length;
        for (int i = 0; i < AddCashTexts.Presets.Length; i++)
        {
            decimal preset = AddCashTexts.Presets[i];
            string name = "AddCashPreset" + preset.ToString(CultureInfo.InvariantCulture);
            SignInWidgets.Button(card, name, "+" + AddCashTexts.Money(preset), "Gold", 350, width, 60 + (i * (width + gap))).Clicked +=
                () => view.predefineClick(preset);
        }

        view.depositText = Row(card, "AddCashDepositText", AddCashTexts.Deposit, 0);
        view.gstText = Row(card, "AddCashGstText", AddCashTexts.Gst, 1);
        view.gstCaption = card.Child("AddCashGstTextCaption")!.Require<Label>();
        view.bonusText = Row(card, "AddCashBonusText", AddCashTexts.Bonus, 2);
        view.playableText = Row(card, "AddCashPlayableText", AddCashTexts.Playable, 3);
        SignInWidgets.Button(card, "AddCashPayButton", AddCashTexts.AddCash, "Green", 900).Clicked += view.addCash;
        view.invoiceButton = SignInWidgets.Link(card, "AddCashInvoiceButton", AddCashTexts.Invoice, 60, 1370, SignInWidgets.CardWidth - 120);
        view.invoiceButton.Clicked += view.openInvoice;
        view.invoiceButton.Node.SetActive(false);
        view.offers = AddCashOffers.Build(card, 1045, 1150, 1440, amount => view.amountIn.Text = amount.ToString(CultureInfo.InvariantCulture),
            () => context.Clock.GetUtcNow().ToUnixTimeMilliseconds());
        PromotionsFeature.Route(view.offers.offerSliderScrollView, context);
        view.loadAddCashBanner();
        view.amountIn.ValueChanged += view.changeAmountIn;
        return view;
    }

    /// <summary>Opens the invoice of the deposit paid last on this screen; shown once one is paid.</summary>
    public Button invoiceButton { get; private set; } = null!;

    /// <summary>The order of the deposit paid last on this screen, or null.</summary>
    public string? paidOrderId { get; private set; }

    /// <summary>Opens the paid deposit's invoice in the browser, signed in.</summary>
    public void openInvoice()
    {
        if (paidOrderId is null || Context.Web() is not { } web)
        {
            return;
        }

        SoundManager.On(Stage)?.buttonClickMusic();
        SignedInBrowser.Open(Context, web.Urls.INVOICE + paidOrderId, error => Say(error));
    }

    /// <summary>The offer tiles, the offers' preview and the banners.</summary>
    public AddCashOffers offers { get; private set; } = null!;

    protected override void Appear()
    {
        changeAmountIn(amountIn.Text);
        offers.Show(Context.Player.offersRes);
        Context.Post(u => u.MY_OFFERSV2, [], reply =>
        {
            if (reply is { status: true } && reply.DataAs<OffersRes>() is { } fetched)
            {
                Context.Player.SetOffers(fetched);
                offers.Show(fetched);
                offers.Preview(amountIn.Text);
            }
        }, static _ => { });
    }

    /// <summary>Loads the add-cash banners into the screen's carousel.</summary>
    public void loadAddCashBanner()
    {
        if (Context.Web() is not { } web)
        {
            return;
        }

        web.wsGet(web.Urls.ADD_CASH_BANNER_URL, reply =>
        {
            List<AdQv> items = BannerReplies.Read(reply, web.Urls.DOWNLOAD_ADD_CASH_BANNER_PATH);
            if (items.Count > 0 && !offers.Node.IsDestroyed)
            {
                offers.offerSliderScrollView.UpdateData(items);
            }
        }, null);
    }

    /// <summary>A preset button adds its amount to the field.</summary>
    public void predefineClick(decimal preset)
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        amountIn.Text = AddCashAmount.Add(amountIn.Text, preset);
    }

    /// <summary>Asks the service how the amount in the field would be booked; an amount it cannot take shows no split.</summary>
    public void changeAmountIn(string text)
    {
        ShowSplit(null);
        offers.Preview(text);
        if (AddCashAmount.Check(text).Rupees is null)
        {
            return;
        }

        string asked = text.Trim();
        Context.Post(u => u.DEPOSIT_SPLIT + asked, [], reply =>
        {
            if (amountIn.Text.Trim() == asked && reply is { status: true })
            {
                ShowSplit(reply.DataAs<DepositSplit>());
            }
        }, static _ => { });
    }

    /// <summary>Checks the amount, asks the service for an order and its payment link, and offers the ways to pay it.</summary>
    public void addCash()
    {
        (decimal? rupees, string refusal) = AddCashAmount.Check(amountIn.Text);
        if (rupees is null)
        {
            Say(refusal);
            return;
        }

        SoundManager.On(Stage)?.buttonClickMusic();
        Order(Context, rupees.Value);
        amountIn.Text = string.Empty;
    }

    /// <summary>Asks for an order of <paramref name="rupees"/> and, once the service made it, offers the ways to pay it.</summary>
    public static void Order(WalletContext context, decimal rupees)
    {
        ArgumentNullException.ThrowIfNull(context);
        LoaderView.On(context.Stage)?.show(AddCashTexts.PleaseWait);
        context.Post(u => u.GET_ADD_CASH_LINK + rupees.ToString(CultureInfo.InvariantCulture), [], reply =>
        {
            LoaderView.On(context.Stage)?.hide();
            if (reply is { status: false })
            {
                Say(context, reply.message ?? string.Empty);
            }
            else if (reply?.DataAs<PaymentLink>() is { type: "web" } link)
            {
                Pay(context, link);
            }
        }, error => Failed(context, error));
    }

    /// <summary>The chooser of ways to pay <paramref name="link"/>: the stand-in UPI app where the order is the local gateway's, and its page in the browser.</summary>
    private static void Pay(WalletContext context, PaymentLink link)
    {
        string amount = AddCashTexts.Money(link.split?.amount ?? 0m);
        var ways = new List<(string, string, Action)>();
        if (context.Web() is { } web && link.link.StartsWith(web.Urls.ADD_CASH, StringComparison.Ordinal))
        {
            StandInUpiApp app = StandInUpiApp.On(context.Stage) ?? Build(context, StandInUpiApp.NodeName, StandInUpiApp.Title, 640,
                (panel, card) => StandInUpiApp.Create(panel, card, context.Web));
            ways.Add(("UpiStandInRow", StandInUpiApp.Title, () => app.show(link.link, amount, () => Watch(context, link.orderId))));
        }

        ways.Add(("GatewayPageRow", AddCashTexts.GatewayPage, () =>
        {
            SignedInBrowser.Open(context, link.link, error => Failed(context, error));
            Watch(context, link.orderId);
        }));
        UpiChooser chooser = UpiChooser.On(context.Stage) ?? Build(context, UpiChooser.NodeName, UpiChooser.Title, UpiChooser.Height(2), UpiChooser.Create);
        chooser.show(ways);
    }

    private static void Watch(WalletContext context, string orderId)
    {
        PaymentWatch watch = PaymentWatch.On(context.Stage) ?? PaymentWatch.Create(context);
        watch.watch(orderId, status =>
        {
            if (status is null)
            {
                Say(context, AddCashTexts.TimedOut);
                return;
            }

            context.Api()?.refreshWallet();
            if (status.state == "paid" && On(context.Stage) is { } view)
            {
                view.paidOrderId = orderId;
                view.invoiceButton.Node.SetActive(true);
            }

            Say(context, status.state == "paid" && status.split is { } split ? status.message + "\n" + AddCashTexts.SplitLine(split) : status.message);
        });
    }

    private static T Build<T>(WalletContext context, string name, string title, float height, Func<Node, Node, T> create)
    {
        (Node panel, Node card) = context.Modal(name, title, height);
        return create(panel, card);
    }

    private static Label Row(Node card, string name, string caption, int index)
    {
        float y = PreviewTop + (index * PreviewRow);
        Label title = UiKit.AddLabel(card, name + "Caption", caption, 40, UiColours.InkSoft);
        title.HorizontalAlign = HorizontalAlign.Left;
        SignInWidgets.At(title.Node, 80, y, 520, PreviewRow);
        Label amount = UiKit.AddLabel(card, name, string.Empty, 44, UiColours.Ink, bold: true);
        amount.HorizontalAlign = HorizontalAlign.Right;
        SignInWidgets.At(amount.Node, 600, y, SignInWidgets.CardWidth - 680, PreviewRow);
        return amount;
    }

    private void ShowSplit(DepositSplit? split)
    {
        preview = split;
        depositText.Text = split is null ? "-" : AddCashTexts.Money(split.deposit);
        gstText.Text = split is null ? "-" : AddCashTexts.Money(split.gst);
        gstCaption.Text = split is null ? AddCashTexts.Gst : AddCashTexts.Gst + " " + split.gstPercent.ToString(CultureInfo.InvariantCulture) + "%";
        bonusText.Text = split is null ? "-" : "+" + AddCashTexts.Money(split.bonus);
        playableText.Text = split is null ? "-" : AddCashTexts.Money(split.playable);
    }

    private void Say(string text) => Say(Context, text);

    private static void Say(WalletContext context, string text) => MessageView.On(context.Stage)?.show(text, true);

    private static void Failed(WalletContext context, string error)
    {
        LoaderView.On(context.Stage)?.hide();
        Say(context, error);
    }
}
