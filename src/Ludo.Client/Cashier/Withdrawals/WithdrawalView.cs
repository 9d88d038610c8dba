/*
 * Takes a withdrawal from typed amount to posted request and keeps the screen in step with the
 * service. Appear resets the field and starts independent fetches for the methods, the net profit
 * and the request list, whose replies may come in any order, so each reply draws its own part.
 * Typing runs onAmountChange, which previews with the last netProfit and tdsRate; withdrawRequest
 * validates and posts. After an accepted request, or a cancel that was answered, Refresh fetches
 * the figures and list again. Failed is the shared error callback.
 */
using System.Globalization;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Net.Web;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Client.Ui.Utilities;
using Ludo.Client.Cashier.Kyc;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Cashier.Withdrawals;

/// <summary>
/// The withdrawal screen: the withdrawable cash, the player's UPI address and bank account, a preview of
/// the charge and the tax for the amount typed, the request, and the player's requests with a cancel for
/// a pending one. The preview uses the service's running net profit, fetched at every opening and after
/// every request, so it matches what the service deducts; the service decides and computes everything again.
/// </summary>
public sealed class WithdrawalView : CashierScreen<WithdrawalView>
{
    public const string NodeName = "WithdrawalPanel";

    /// <summary>How many of the latest requests the list shows.</summary>
    public const int ListedRequests = 4;

    /// <summary>
    /// Row i starts at 1380 + i * 110, so the fourth row ends at 1820, inside the 1880 card;
    /// raising ListedRequests needs a taller card.
    /// </summary>
    private const float ListTop = 1380;
    private const float RowHeight = 110;

    /// <summary>
    /// The row nodes now on the card, owned by ShowRequests, which destroys them before it builds
    /// the next set.
    /// </summary>
    private readonly List<Node> _rows = [];
    /// <summary>
    /// Kept because the request rows are added to the card long after Create has returned, whenever
    /// a list arrives.
    /// </summary>
    private Node _card = null!;
    /// <summary>
    /// Serves as the list's heading and as its empty message; ShowRequests swaps the text.
    /// </summary>
    private Label _noRequests = null!;

    public InputField amountIF { get; private set; } = null!;

    public Label winAmount { get; private set; } = null!;

    public Label minWithdrawInfo { get; private set; } = null!;

    public Label upiText { get; private set; } = null!;

    public Button upiLink { get; private set; } = null!;

    public Label bankText { get; private set; } = null!;

    public Button bankLink { get; private set; } = null!;

    public Label tdsText { get; private set; } = null!;

    public Label youGotAmountText { get; private set; } = null!;

    public Label chargeInfoText { get; private set; } = null!;

    public Toggle upiToggle { get; private set; } = null!;

    public Toggle bankToggle { get; private set; } = null!;

    public ToggleGroup transferMethodGroup { get; private set; } = null!;

    /// <summary>The first registered UPI address, or null.</summary>
    public Upi? upi { get; private set; }

    /// <summary>The first registered bank account, or null.</summary>
    public BankDetail? serverBankDetail { get; private set; }

    /// <summary>The year's running net winnings before the next withdrawal, as the service last said.</summary>
    public decimal netProfit { get; private set; }

    /// <summary>The tax rate in percent, as the service last said.</summary>
    public decimal tdsRate { get; private set; }

    /// <summary>The player's requests as the service last listed them, newest first.</summary>
    public IReadOnlyList<WithdrawModel> requests { get; private set; } = [];

    /// <summary>Opens the screen when the cash reaches the smallest withdrawal; otherwise says what that is.</summary>
    public static WithdrawalView? show(WalletContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // The minimum cannot be checked before the balance is known, so the wallet is fetched and
        // show runs again from the callback. The null returned meanwhile means "not yet", not a
        // refusal.
        if (context.Player.SignedIn && context.Player.Wallet is null)
        {
            context.Api()?.getWallet(_ => show(context));
            return null;
        }

        // Without a wallet the comparison with null is false, so a guest passes on to Reach
        // instead of being told a minimum. With a minimum of 100, cash of 99.99 gets the message
        // and 100 opens the screen.
        if (context.Player.Wallet?.cashAmount < context.MinWithdraw)
        {
            MessageView.On(context.Stage)?.show(WithdrawalTexts.MinimumInfo(context.MinWithdraw), true);
            return null;
        }

        WithdrawalView? view = Reach(context, Create);
        view?.Node.SetActive(true);
        return view;
    }

    private static WithdrawalView Create(WalletContext context)
    {
        (Node panel, Node card) = context.Modal(NodeName, WithdrawalTexts.Title, 1880);
        WithdrawalView view = panel.AddBehaviour(new WithdrawalView { Context = context, _card = card });
        SignInWidgets.Close(card).Clicked += view.close;
        SignInWidgets.Text(card, "WithdrawCashCaption", "Withdrawable cash", 140, 60, 38);
        view.winAmount = SignInWidgets.Text(card, "WithdrawCashText", string.Empty, 195, 80, 60, UiColours.Ink);
        view.minWithdrawInfo = SignInWidgets.Text(card, "MinWithdrawInfo", string.Empty, 280, 50, 32);
        view.amountIF = SignInWidgets.Input(card, "WithdrawAmountInput", "Amount", 340, ContentType.DecimalNumber, 9);

        // With AllowSwitchOff the group may have no active toggle; withdrawRequest meets that as
        // null and asks for a method.
        view.transferMethodGroup = card.AddChild("TransferMethodGroup").AddBehaviour(new ToggleGroup { AllowSwitchOff = true });
        (view.upiToggle, view.upiText, view.upiLink) = Method(card, "Upi", 480, view.transferMethodGroup);
        (view.bankToggle, view.bankText, view.bankLink) = Method(card, "Bank", 580, view.transferMethodGroup);
        view._noRequests = SignInWidgets.Text(card, "WithdrawRequestsTitle", WithdrawalTexts.NoRequests, ListTop - 80, 60, 36, UiColours.Ink);
        view.upiLink.Clicked += view.kycUPIOpen;
        view.bankLink.Clicked += view.kycBANKOpen;
        SignInWidgets.Link(card, "WithdrawPanLink", "Verify PAN card", 60, 680, 400).Clicked += view.kycPancardOpen;
        SignInWidgets.Link(card, "TdsRulesLink", "TDS rules", SignInWidgets.CardWidth - 300, 680, 240).Clicked += view.tdsRules;

        SignInWidgets.Text(card, "TdsCaption", "TDS", 760, 60, 38).HorizontalAlign = HorizontalAlign.Left;
        view.tdsText = Figure(card, "TdsText", 760);
        SignInWidgets.Text(card, "YouGotCaption", "You Receive", 830, 60, 38).HorizontalAlign = HorizontalAlign.Left;
        view.youGotAmountText = Figure(card, "YouGotAmountText", 830);
        view.chargeInfoText = SignInWidgets.Text(card, "ChargeInfoText", WithdrawalTexts.Note, 900, 230, 38, UiColours.Ink);
        // onAmountChange writes colour tags into this label; without rich text they would show as
        // plain characters.
        view.chargeInfoText.RichText = true;
        SignInWidgets.Button(card, "WithdrawButton", WithdrawalTexts.Title, "Green", 1150).Clicked += view.withdrawRequest;
        view.amountIF.ValueChanged += view.onAmountChange;
        return view;
    }

    protected override void Appear()
    {
        Context.Player.WalletChanged += OnWallet;
        ShowCash(Context.Player.Wallet);
        minWithdrawInfo.Text = WithdrawalTexts.MinimumInfo(Context.MinWithdraw);
        amountIF.Text = string.Empty;
        // Called directly so that the preview is reset even if assigning an already empty text
        // raises no change.
        onAmountChange(string.Empty);
        FetchMethods();
        FetchNetProfit();
        FetchRequests();
    }

    /// <summary>
    /// Pairs with the subscription in Appear, so that reopening the screen does not leave two
    /// handlers behind.
    /// </summary>
    protected override void Disappear() => Context.Player.WalletChanged -= OnWallet;

    /// <summary>The preview of the charge, the tax and what the player receives for the amount typed.</summary>
    public void onAmountChange(string text)
    {
        string rupee = CurrencyManager.Rupee;
        // Empty or unreadable text brings back the zero figures and the general note, so no
        // preview of an earlier amount remains.
        if (!TryAmount(text, out decimal amount))
        {
            tdsText.Text = rupee + " 0";
            youGotAmountText.Text = rupee + " 0";
            chargeInfoText.Text = WithdrawalTexts.Note;
            return;
        }

        // With amount 1000, net profit 500 and a rate of 30, the tax is 1500 * 30 / 100 = 450, the
        // charge 5 and the player receives 545. With a net profit of -2000 the sum is negative, so
        // the tax is 0 and 995 is received. Before the first figures arrive both are 0 and no tax
        // is previewed.
        WithdrawalPreview preview = WithdrawalPreview.Of(amount, netProfit, tdsRate);
        // Brief gives an empty string for zero, so an untaxed amount leaves only the rupee sign in
        // the tax label.
        string tds = WithdrawalPreview.Brief(preview.Tds);
        string receive = WithdrawalPreview.Brief(preview.Receive);
        tdsText.Text = rupee + " " + tds;
        youGotAmountText.Text = rupee + " " + receive;
        string c = WithdrawalTexts.Colour;
        string e = WithdrawalTexts.ColourEnd;
        chargeInfoText.Text = c + rupee + amount.ToString(CultureInfo.InvariantCulture) + e
            + "\nTransaction Charges " + c + "- " + rupee + preview.Charge.ToString(CultureInfo.InvariantCulture) + e
            + "\nTDS " + c + "- " + rupee + tds + e
            + "\nYou Receive = " + c + rupee + receive + e;
    }

    /// <summary>Checks the amount and the method, then asks the service for the withdrawal.</summary>
    public void withdrawRequest()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        string text = amountIF.Text.Trim();
        // The checks run from the amount to the method and stop at the first failure, so the
        // player sees one message at a time. TryAmount accepts "0", hence the extra comparison.
        if (!TryAmount(text, out decimal amount) || amount <= 0)
        {
            Say(WithdrawalTexts.EnterAmount);
            return;
        }

        if (amount < Context.MinWithdraw)
        {
            Say(WithdrawalTexts.EnterMinimum(Context.MinWithdraw));
            return;
        }

        // The limit itself is allowed: 10000 passes and 10000.01 is refused.
        if (amount > WithdrawalTexts.MaxWithdrawal)
        {
            Say(WithdrawalTexts.MaxAmount);
            return;
        }

        // Turns the active toggle into the value posted as "payin"; a method added to the group
        // needs its own arm here, or it counts as none chosen.
        string? payin = transferMethodGroup.Active switch
        {
            null => null,
            var t when t == upiToggle => "UPI",
            var t when t == bankToggle => "bank",
            _ => null,
        };
        if (payin is null)
        {
            Say(WithdrawalTexts.SelectMethod);
            return;
        }

        LoaderView.On(Stage)?.show(WithdrawalTexts.PleaseWait);
        // Posts the trimmed text as typed, not the parsed number, so "100.50" keeps its digits.
        // OnRequested and Failed both take the loader down again.
        Context.Post(u => u.MAKE_WITHDRAWAL_REQUEST, new() { ["amount"] = text, ["payin"] = payin }, OnRequested, Failed);
    }

    public void kycUPIOpen() => OpenKyc(KycView.Upi);

    public void kycBANKOpen() => OpenKyc(KycView.Bank);

    public void kycPancardOpen() => OpenKyc(KycView.Pancard);

    public void tdsRules()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        // The rules page is the same for all players, so its address is opened as it is, without a
        // player id or a signed-in browser.
        if (Context.Web() is { } web)
        {
            Context.OpenUrl(web.Urls.TDS_RULES);
        }
    }

    /// <summary>Asks before cancelling the pending request <paramref name="request"/>.</summary>
    public void cancelRequest(WithdrawModel request)
    {
        ArgumentNullException.ThrowIfNull(request);
        SoundManager.On(Stage)?.buttonClickMusic();
        // Nothing is posted until the player confirms. The dialog is then hidden before the loader
        // shows, and the reply leads to Refresh whether or not the service cancelled, so the list
        // shows the state it now holds.
        ConfirmView.show(Stage, WithdrawalTexts.CancelQuestion, string.Empty, () =>
        {
            ConfirmView.hide(Stage);
            LoaderView.On(Stage)?.show(WithdrawalTexts.PleaseWait);
            Context.Post(u => u.CANCEL_WITHDRAWAL_REQUEST, new() { ["id"] = request.id.ToString(CultureInfo.InvariantCulture) }, reply =>
            {
                LoaderView.On(Stage)?.hide();
                Say(reply?.message ?? string.Empty);
                Refresh();
            }, Failed);
        }, () => ConfirmView.hide(Stage));
    }

    /// <summary>
    /// Builds one method's row and returns its parts for Offer to fill. The label is the check
    /// box's own child named "Text", which must exist, as the lookup is not checked for null.
    /// </summary>
    private static (Toggle Toggle, Label Text, Button Link) Method(Node card, string name, float y, ToggleGroup group)
    {
        Toggle toggle = SignInWidgets.CheckBox(card, name + "Toggle", string.Empty, y, on: false);
        toggle.Group = group;
        Label text = toggle.Node.Child("Text")!.GetBehaviour<Label>()!;
        Button link = SignInWidgets.Link(card, name + "Link", WithdrawalTexts.Add, SignInWidgets.CardWidth - 260, y + 5, 200);
        return (toggle, text, link);
    }

    private static Label Figure(Node card, string name, float y)
    {
        Label figure = UiKit.AddLabel(card, name, string.Empty, 44, UiColours.Ink, bold: true);
        figure.HorizontalAlign = HorizontalAlign.Right;
        SignInWidgets.At(figure.Node, 480, y, SignInWidgets.CardWidth - 540, 60);
        return figure;
    }

    /// <summary>
    /// Only digits and a decimal point are accepted: "12.5" parses, while "-5", "1,000", "1e3" and
    /// empty text fail. The style allows no surrounding blanks, so the text is trimmed first.
    /// </summary>
    private static bool TryAmount(string text, out decimal amount) =>
        decimal.TryParse(text.Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out amount);

    /// <summary>
    /// Shared by the three verification links. A guest is sent to sign in and this screen stays;
    /// otherwise it hides behind the verification screen, and opening it again runs Appear, which
    /// fetches the methods anew.
    /// </summary>
    private void OpenKyc(string tab)
    {
        if (!Context.Player.SignedIn)
        {
            Context.SignIn();
            return;
        }

        SoundManager.On(Stage)?.buttonClickMusic();
        KycView.show(Context, tab);
        Node.SetActive(false);
    }

    /// <summary>
    /// The amount is cleared whatever the outcome, so a further request has to be typed again. A
    /// null reply, one that could not be read, ends after the loader is hidden.
    /// </summary>
    private void OnRequested(ApiBase? reply)
    {
        amountIF.Text = string.Empty;
        LoaderView.On(Stage)?.hide();
        if (reply is null)
        {
            return;
        }

        Say(reply.message ?? string.Empty);
        if (reply.status)
        {
            Refresh();
        }
        else if (reply.code == 100)
        {
            // A refusal with code 100 takes the player straight to the PAN tab, after the
            // service's message has been handed to the message view.
            kycPancardOpen();
        }
    }

    // After a request or a cancel: the balances, the year's figures and the list have all moved.
    private void Refresh()
    {
        Context.Api()?.refreshWallet();
        FetchNetProfit();
        FetchRequests();
    }

    private void FetchMethods()
    {
        // Post writes the token into the dictionary it receives, so each call gets a new one. The
        // two replies are independent: one method can be offered while the other is still unknown.
        Context.Post(u => u.GET_UPIS, [], reply => ShowUpi(First<Upi>(reply)), Failed);
        Context.Post(u => u.GET_BANK_ACCOUNT, [], reply => ShowBank(First<BankDetail>(reply)), Failed);
    }

    private void FetchNetProfit()
    {
        LoaderView.On(Stage)?.show(WithdrawalTexts.PleaseWait);
        Context.Post(u => u.NET_PROFIT, [], reply =>
        {
            LoaderView.On(Stage)?.hide();
            // Only a successful reply with figures replaces the stored ones; otherwise the preview
            // goes on with the last known values.
            if (reply is { status: true } && reply.DataAs<NetProfit>() is { } figures)
            {
                netProfit = figures.profit;
                tdsRate = figures.tdsRate;
                // The player may have typed before the figures came, so the preview is worked out
                // again for the current text.
                onAmountChange(amountIF.Text);
            }
        }, Failed);
    }

    private void FetchRequests() =>
        Context.Post(u => u.GET_WITHDRAWAL_REQUEST, [], reply =>
        {
            // On a refused or unreadable reply the rows already shown stay as they are; an
            // accepted reply without data counts as an empty list.
            if (reply is not { status: true })
            {
                Say(reply?.message ?? string.Empty);
                return;
            }

            requests = reply.DataAs<List<WithdrawModel>>() ?? [];
            ShowRequests();
        }, Failed);

    /// <summary>
    /// Gives null for an unreadable or refused reply, missing data and an empty list alike, so the
    /// Show methods treat them all as "nothing registered".
    /// </summary>
    private static T? First<T>(ApiBase? reply)
        where T : class =>
        reply is { status: true } ? reply.DataAs<List<T>>()?.FirstOrDefault() : null;

    private void ShowUpi(Upi? record)
    {
        upi = record;
        Offer(upiToggle, upiText, upiLink, record?.upi ?? WithdrawalTexts.UpiMethod, record?.status);
    }

    private void ShowBank(BankDetail? record)
    {
        serverBankDetail = record;
        // Account "123456789" at "MyBank" reads "MyBank-6789". A number of five characters or
        // fewer is left out and only the bank name shows; without that too, the general caption is
        // used.
        string? account = record?.accountNumber is { Length: > 5 } number ? record.bankName + "-" + number[^4..] : record?.bankName;
        Offer(bankToggle, bankText, bankLink, account ?? WithdrawalTexts.BankMethod, record?.status);
    }

    // A method without a record cannot be chosen; an approved one needs no link to its verification.
    private static void Offer(Toggle toggle, Label text, Button link, string shown, VerificationStatus? status)
    {
        // Any record makes the method selectable, whatever its status; approval only decides
        // whether the link is shown.
        toggle.Interactable = status is not null;
        if (status is null)
        {
            // A choice made earlier must not outlive its record, or withdrawRequest would still
            // post that method.
            toggle.IsOn = false;
        }

        text.Text = shown;
        // A null status also differs from Approved, so the link stays visible as "Add" when
        // nothing is registered.
        link.Node.SetActive(status != VerificationStatus.Approved);
        link.Node.GetBehaviour<Label>()!.Text = status is null ? WithdrawalTexts.Add : WithdrawalTexts.Update;
    }

    private void ShowRequests()
    {
        // The old rows go first, since the new ones take the same names and places on the card.
        foreach (Node row in _rows)
        {
            row.Destroy();
        }

        _rows.Clear();
        _noRequests.Text = requests.Count == 0 ? WithdrawalTexts.NoRequests : WithdrawalTexts.Requests;
        for (int i = 0; i < Math.Min(ListedRequests, requests.Count); i++)
        {
            WithdrawModel request = requests[i];
            string name = "WithdrawRequest" + i.ToString(CultureInfo.InvariantCulture);
            Node row = SignInWidgets.At(_card.AddChild(name), 0, ListTop + (i * RowHeight), SignInWidgets.CardWidth, RowHeight);
            Label heading = SignInWidgets.Text(row, name + "Heading", WithdrawalRow.Heading(request), 0, 60, 36, UiColours.Ink);
            heading.HorizontalAlign = HorizontalAlign.Left;
            Label figures = SignInWidgets.Text(row, name + "Figures", WithdrawalRow.Figures(request), 55, 50, 28);
            figures.HorizontalAlign = HorizontalAlign.Left;
            if (request.status == WithdrawalRow.Pending)
            {
                // The heading is narrowed to make room for the button: it ends at 60 + CardWidth -
                // 340 = CardWidth - 280, 20 before the button starts.
                SignInWidgets.At(heading.Node, 60, 0, SignInWidgets.CardWidth - 340, 60);
                Button cancel = SignInWidgets.Button(row, name + "Cancel", "Cancel", "Red", 0, 200, SignInWidgets.CardWidth - 260);
                SignInWidgets.At(cancel.Node, SignInWidgets.CardWidth - 260, 0, 200, 100);
                UiKit.Caption(cancel).FontSize = 36;
                // The request variable belongs to this pass of the loop, so each button cancels
                // the request of its own row.
                cancel.Clicked += () => cancelRequest(request);
            }

            _rows.Add(row);
        }
    }

    /// <summary>
    /// An unknown wallet reads as zero cash.
    /// </summary>
    private void ShowCash(Protocol.Web.Wallet? wallet) =>
        winAmount.Text = CurrencyManager.Rupee + (wallet?.cashAmount ?? 0m).ToString(CultureInfo.InvariantCulture);

    private void OnWallet(Protocol.Web.Wallet? wallet) => ShowCash(wallet);

    private void Say(string text) => MessageView.On(Stage)?.show(text, true);

    /// <summary>
    /// Hides the loader before the message, so a failed call does not leave the screen waiting.
    /// </summary>
    private void Failed(string error)
    {
        LoaderView.On(Stage)?.hide();
        Say(error);
    }
}
