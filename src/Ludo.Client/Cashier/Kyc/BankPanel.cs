/*
 * Drives the bank details form through a save in two steps. Create builds the controls and wires
 * their events; enabling the panel clears them and fetches the held record, and Show then decides
 * which controls are open. Details turns the fields into the posted form for both verifyBank and
 * submitBank. A successful verify swaps the Verify button for Save and an edit swaps it back, so
 * which button is visible is the panel's only note of whether the current text was verified.
 * OnSaved fetches again, bringing the panel back to what the service holds.
 */
using System.Globalization;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Cashier.Kyc;

/// <summary>
/// The bank account: bank, holder, number and IFSC, with an optional passbook picture. The service checks
/// the details (Verify) before they can be saved; an approved account is shown locked.
/// </summary>
public sealed class BankPanel : KycPanel
{
    public const string NodeName = "BankPanel";

    public BankDetail? serverBankDetail { get; private set; }

    public string? pickedPath { get; private set; }

    public Dropdown bankDropdown { get; private set; } = null!;

    public InputField bankNameIF { get; private set; } = null!;

    public InputField holderNameIF { get; private set; } = null!;

    public InputField accountNumberIF { get; private set; } = null!;

    public InputField ifscIF { get; private set; } = null!;

    public Button pictureButton { get; private set; } = null!;

    public Label pictureText { get; private set; } = null!;

    public Button verifyButton { get; private set; } = null!;

    public Button submitButton { get; private set; } = null!;

    /// <summary>
    /// Built from the current properties on each read, so Create may enumerate it only after the
    /// four inputs are assigned.
    /// </summary>
    private IEnumerable<InputField> Fields => [bankNameIF, holderNameIF, accountNumberIF, ifscIF];

    internal static BankPanel Create(Node card, WalletContext context)
    {
        // Area hands back an inactive node, so the panel stays hidden while its controls are
        // built.
        Node area = Area(card, NodeName);
        BankPanel panel = area.AddBehaviour(new BankPanel { Context = context });
        Image frame = UiKit.AddImage(area, "BankDropdownFrame", "Panel/Input");
        SignInWidgets.At(frame.Node, 60, 0, SignInWidgets.CardWidth - 120, 100);
        panel.bankDropdown = frame.Node.AddChild("BankDropdown").Stretch(6, 6, 6, 6).AddBehaviour(new Dropdown
        {
            FontSize = 40,
            OptionHeight = 70,
            TextColour = UiColours.Ink,
            BackgroundColour = Colour.White,
        });
        panel.bankDropdown.SetOptions(KycTexts.Banks);
        panel.bankNameIF = SignInWidgets.Input(area, "BankNameInput", "Bank name", 120, ContentType.Standard, 100);
        panel.holderNameIF = SignInWidgets.Input(area, "BankHolderInput", "Account holder name", 250, ContentType.Standard, 100);
        panel.accountNumberIF = SignInWidgets.Input(area, "BankAccountInput", "Account number", 380, ContentType.Digits, 18);
        panel.ifscIF = SignInWidgets.Input(area, "BankIfscInput", "IFSC code", 510, ContentType.Standard, 11);
        panel.pictureButton = SignInWidgets.Button(area, "BankPictureButton", "Passbook Picture", "Blue", 640, 440);
        panel.pictureText = SignInWidgets.Text(area, "BankPictureText", KycTexts.NoPicture, 660, 90, 32);
        SignInWidgets.At(panel.pictureText.Node, 520, 660, 360, 90);
        panel.verifyButton = SignInWidgets.Button(area, "BankVerifyButton", "Verify", "Blue", 800);
        // Sits at the same height as the Verify button. This works because Show, verifyBank and
        // onAnyInputChange each leave at most one of the two active.
        panel.submitButton = SignInWidgets.Button(area, "BankSubmitButton", "Save", "Green", 800);
        panel.AddLines(area, "Bank", 950);

        panel.bankDropdown.ValueChanged += panel.onBankChosen;
        // The IFSC field gets two handlers, run in the order they are added: this one upper-cases
        // the text, then onAnyInputChange withdraws the Save button.
        panel.ifscIF.ValueChanged += panel.ifscChange;
        foreach (InputField field in panel.Fields)
        {
            field.ValueChanged += panel.onAnyInputChange;
        }

        panel.pictureButton.Clicked += panel.pickPassbookImage;
        panel.verifyButton.Clicked += panel.verifyBank;
        panel.submitButton.Clicked += panel.submitBank;
        return panel;
    }

    protected override void OnEnabled()
    {
        foreach (InputField field in Fields)
        {
            field.Text = string.Empty;
        }

        // Moves the list back to its prompt without raising ValueChanged, so onBankChosen takes no
        // part in the reset.
        bankDropdown.SetValueWithoutNotify(0);
        pickedPath = null;
        pictureText.Text = KycTexts.NoPicture;
        serverBankDetail = null;
        // Unlocks a form that an approved record had locked, without waiting for the reply; Fetch
        // calls Show again with the record, or with null when there is none.
        Show(null);
        Fetch<BankDetail>(u => u.GET_BANK_ACCOUNT, Show);
    }

    /// <summary>A bank chosen in the list fills the bank name field; the first and last entries choose none.</summary>
    public void onBankChosen(int index)
    {
        if (index > 0 && KycTexts.Banks[index].Length > 0)
        {
            // Index 2, for example, writes "HDFC Bank". The field stays open to typing, so a bank
            // missing from the list can still be entered.
            bankNameIF.Text = KycTexts.Banks[index];
        }
    }

    /// <summary>
    /// Upper-casing text that is already upper case changes nothing, so writing back to the field
    /// that raised the event settles after one pass: "hdfc0" becomes "HDFC0" and stays so.
    /// </summary>
    public void ifscChange(string text) => ifscIF.Text = text.ToUpperInvariant();

    /// <summary>Any edit must be verified again before it can be saved.</summary>
    public void onAnyInputChange(string _)
    {
        // Show locks the inputs together, so the bank name field stands for them all. Without this
        // check a text change on an approved record would bring the Verify button back.
        if (!bankNameIF.Interactable)
        {
            return;
        }

        submitButton.Node.SetActive(false);
        verifyButton.Node.SetActive(true);
    }

    public void pickPassbookImage()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        // Only the path is kept here; the file is read when submitBank runs. A failed pick leaves
        // the earlier choice in place and puts its reason on the remark line.
        Context.Picker.Pick(KycTexts.PickTitle, path =>
        {
            pickedPath = path;
            pictureText.Text = Path.GetFileName(path);
        }, reason => remarkText.Text = reason);
    }

    public void verifyBank()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        if (Details() is not { } form)
        {
            return;
        }

        // A refusal or a null reply leaves the Verify button up for another try; a null reply also
        // blanks the remark line. A failed post does not get here, as KycPanel reports it in the
        // message panel.
        Send(u => u.VERIFY_BANK_ACCOUNT, form, reply =>
        {
            remarkText.Text = reply?.message ?? string.Empty;
            if (reply is { status: true })
            {
                verifyButton.Node.SetActive(false);
                submitButton.Node.SetActive(true);
            }
        });
    }

    /// <summary>Saves the verified details, once, with the passbook picture when one was picked.</summary>
    public void submitBank()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        // Reads the fields again rather than keeping the form from verifyBank; this works because
        // an edit after verifying hides the Save button. Details runs first, so an empty field is
        // reported before the web service is looked up.
        if (Details() is not { } form || Context.Web() is not { } web)
        {
            return;
        }

        form["status"] = nameof(VerificationStatus.Approved);
        form["remark"] = "Verified";
        // With no picture the plain form post of KycPanel is enough. With one, the code below goes
        // to the web service directly and handles the token and the loader itself.
        if (pickedPath is null)
        {
            Send(u => u.UPDATE_BANK_ACCOUNT, form, OnSaved);
            return;
        }

        // Read before the loader is shown, so a file that was moved or deleted since it was picked
        // ends in a remark, with no loader left to take down.
        byte[] picture;
        try
        {
            picture = File.ReadAllBytes(pickedPath);
        }
        catch (IOException e)
        {
            remarkText.Text = e.Message;
            return;
        }

        form["token"] = Context.Token;
        Ui.Dialogs.LoaderView.On(Stage)?.show(KycTexts.PleaseWait);
        web.wsPost(web.Urls.UPDATE_BANK_ACCOUNT, form, picture, Path.GetFileName(pickedPath), text =>
        {
            Ui.Dialogs.LoaderView.On(Stage)?.hide();
            OnSaved(WebJson.TryRead<ApiBase>(text));
        });
    }

    private void OnSaved(ApiBase? reply)
    {
        // Fetches whatever the answer was, so the panel shows the service's record and not the
        // typed text. Show then hides Save, and a further change must pass Verify again.
        Fetch<BankDetail>(u => u.GET_BANK_ACCOUNT, Show);
        if (reply is not null)
        {
            Say(reply.message ?? string.Empty);
        }
    }

    // The four fields, checked in order; null (with the message shown) when one is empty.
    private Dictionary<string, string>? Details()
    {
        (InputField Field, string Key, string Missing)[] checks =
        [
            (bankNameIF, "bankName", KycTexts.BankName),
            (holderNameIF, "acHolderName", KycTexts.HolderName),
            (accountNumberIF, "accountNumber", KycTexts.AccountNumber),
            (ifscIF, "ifsc", KycTexts.Ifsc),
        ];
        var form = new Dictionary<string, string>();
        // Stops at the first empty field, so the player sees one message at a time. Values are
        // trimmed, which makes a field of spaces count as empty.
        foreach ((InputField field, string key, string missing) in checks)
        {
            string value = field.Text.Trim();
            if (value.Length == 0)
            {
                Say(missing);
                return null;
            }

            form[key] = value;
        }

        // The id goes along only when a record was fetched, which ties the post to that record; a
        // first submission has none.
        if (serverBankDetail is { } held)
        {
            form["id"] = held.id.ToString(CultureInfo.InvariantCulture);
        }

        return form;
    }

    /// <summary>
    /// Brings the panel in line with a record, or with none. Null compares unequal to Approved, so
    /// it opens the form, and it leaves the texts alone: OnEnabled has already cleared them, and
    /// after a save without a record the typed values stay.
    /// </summary>
    private void Show(BankDetail? record)
    {
        serverBankDetail = record;
        bool approved = record?.status == VerificationStatus.Approved;
        if (record is not null)
        {
            bankNameIF.Text = record.bankName ?? string.Empty;
            holderNameIF.Text = record.acHolderName ?? string.Empty;
            accountNumberIF.Text = record.accountNumber ?? string.Empty;
            ifscIF.Text = record.ifsc ?? string.Empty;
            pictureText.Text = string.IsNullOrEmpty(record.image) ? KycTexts.NoPicture : KycTexts.PictureOnFile;
        }

        foreach (InputField field in Fields)
        {
            field.Interactable = !approved;
        }

        bankDropdown.Interactable = !approved;
        pictureButton.Interactable = !approved;
        pictureButton.Node.SetActive(!approved);
        // The buttons are set after the texts, so this state stands even if filling the fields ran
        // onAnyInputChange. Save starts hidden for any record, and only verifyBank brings it up.
        verifyButton.Node.SetActive(!approved);
        submitButton.Node.SetActive(false);
        ShowState(record?.status, record?.remark);
    }
}
