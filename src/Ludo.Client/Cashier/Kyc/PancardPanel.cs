/*
 * Collects the PAN card details and posts them in one step, with no separate verify. Enabling the
 * panel resets it and fetches the held card, which Show spreads over the fields, locking them if
 * the card is approved. While typing, small handlers drop impossible days and months and
 * upper-case the number. submit then checks the values in turn, reads the picked picture and posts
 * it with the form; OnSubmitted reports the answer and closes the screen on success.
 */
using System.Globalization;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Cashier.Kyc;

/// <summary>
/// The PAN card: name, date of birth and number as on the card, and its picture. An approved card is shown
/// locked; otherwise the player corrects it and submits it with a picture (the one on file may stay).
/// </summary>
public sealed class PancardPanel : KycPanel
{
    public const string NodeName = "PancardPanel";

    /// <summary>The picture picked for the next submit, or null.</summary>
    public string? pickedPath { get; private set; }

    /// <summary>The card the service holds, or null.</summary>
    public IdCardDetail? serverIdCardDetail { get; private set; }

    public InputField nameIF { get; private set; } = null!;

    public InputField ddIF { get; private set; } = null!;

    public InputField mmIF { get; private set; } = null!;

    public InputField yyyyIF { get; private set; } = null!;

    public InputField numberIF { get; private set; } = null!;

    public Button pictureButton { get; private set; } = null!;

    public Label pictureText { get; private set; } = null!;

    public Button submitButton { get; private set; } = null!;

    internal static PancardPanel Create(Node card, WalletContext context)
    {
        Node area = Area(card, NodeName);
        PancardPanel panel = area.AddBehaviour(new PancardPanel { Context = context });
        panel.nameIF = SignInWidgets.Input(area, "PanNameInput", "Name on PAN card", 0, ContentType.Standard, 100);
        SignInWidgets.Text(area, "PanDobCaption", "Date of birth (DD / MM / YYYY)", 130, 60, 34);
        panel.ddIF = SignInWidgets.Input(area, "PanDobDay", "DD", 200, ContentType.Digits, 2, 200);
        panel.mmIF = SignInWidgets.Input(area, "PanDobMonth", "MM", 200, ContentType.Digits, 2, 200);
        panel.yyyyIF = SignInWidgets.Input(area, "PanDobYear", "YYYY", 200, ContentType.Digits, 4, 300);
        // Input takes no horizontal position, so month and year are moved beside the day
        // afterwards. The parent is moved because the input's own node sits inside it.
        SignInWidgets.At(panel.mmIF.Node.Parent!, 290, 200, 200, 110);
        SignInWidgets.At(panel.yyyyIF.Node.Parent!, 520, 200, 300, 110);
        panel.numberIF = SignInWidgets.Input(area, "PanNumberInput", "PAN card number", 340, ContentType.Standard, 10);
        panel.pictureButton = SignInWidgets.Button(area, "PanPictureButton", "Choose Picture", "Blue", 480, 400);
        panel.pictureText = SignInWidgets.Text(area, "PanPictureText", KycTexts.NoPicture, 500, 90, 32);
        SignInWidgets.At(panel.pictureText.Node, 480, 500, 400, 90);
        panel.submitButton = SignInWidgets.Button(area, "PanSubmitButton", "Submit", "Green", 640);
        panel.AddLines(area, "Pan", 800);

        panel.ddIF.ValueChanged += panel.onDobChangeDD;
        panel.mmIF.ValueChanged += panel.onDobChangeMM;
        panel.numberIF.ValueChanged += panel.panNumberChange;
        panel.pictureButton.Clicked += panel.pickPancardImage;
        panel.submitButton.Clicked += panel.submit;
        return panel;
    }

    protected override void OnEnabled()
    {
        nameIF.Text = string.Empty;
        numberIF.Text = string.Empty;
        pickedPath = null;
        pictureText.Text = KycTexts.NoPicture;
        serverIdCardDetail = null;
        ShowState(null, null);
        // Opens a form that an approved card had locked; this has to happen here, since Show
        // returns early when no record comes back.
        Lock(false);
        Fetch<IdCardDetail>(u => u.GET_PANCARD, Show);
    }

    public void onDobChangeDD(string text)
    {
        // The leading "0" lets an empty field parse as 0 instead of failing, so clearing the field
        // here does not trigger a second clearing. "31" stays, while "32" is read as 032 and
        // wiped. Whether the day exists in its month is left to the check in submit.
        if (int.TryParse("0" + text, NumberStyles.None, CultureInfo.InvariantCulture, out int day) && day >= 32)
        {
            ddIF.Text = string.Empty;
        }
    }

    public void onDobChangeMM(string text)
    {
        // Works as for the day: "12" stays and "13" is wiped.
        if (int.TryParse("0" + text, NumberStyles.None, CultureInfo.InvariantCulture, out int month) && month > 12)
        {
            mmIF.Text = string.Empty;
        }
    }

    /// <summary>
    /// Writing back to the field is harmless on a second pass, since upper-case text comes out
    /// unchanged.
    /// </summary>
    public void panNumberChange(string text) => numberIF.Text = text.ToUpperInvariant();

    public void pickPancardImage()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        // Keeps the path only; submit reads the file. If picking fails, the earlier choice stays
        // and the reason goes to the remark line.
        Context.Picker.Pick(KycTexts.PickTitle, path =>
        {
            pickedPath = path;
            pictureText.Text = Path.GetFileName(path);
        }, reason => remarkText.Text = reason);
    }

    public void submit()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        string name = nameIF.Text.Trim();
        string number = numberIF.Text.Trim();
        if (name.Length == 0)
        {
            Say(KycTexts.PanName);
            return;
        }

        if (number.Length == 0)
        {
            Say(KycTexts.PanNumber);
            return;
        }

        // A date that is none, or an under-18's, is refused here as the service refuses it.
        if (AgeRule.Refusal(DateOfBirth(), Context.Clock.GetUtcNow()) is { } refusal)
        {
            Say(refusal);
            return;
        }

        // A new picture is needed only when the held record has none, so a correction to the name
        // or number can go out alone.
        if (pickedPath is null && string.IsNullOrEmpty(serverIdCardDetail?.image))
        {
            Say(KycTexts.PanImage);
            return;
        }

        if (Context.Web() is not { } web)
        {
            return;
        }

        // The token comes from the signed-in user when it is not empty, and from the context
        // otherwise. The date is built by the same method that the age check used, so the posted
        // value is the one that was checked.
        var form = new Dictionary<string, string>
        {
            ["token"] = Context.Player.User?.token is { Length: > 0 } token ? token : Context.Token,
            ["idCard.id"] = "1",
            ["nameOnId"] = name,
            ["number"] = number,
            ["dobOnId"] = DateOfBirth(),
        };
        // Names the held record by its id; a first submission has no record and sends no id.
        if (serverIdCardDetail is { } held)
        {
            form["id"] = held.id.ToString(CultureInfo.InvariantCulture);
        }

        // Stays null when nothing was picked, and the post then carries an empty file name. The
        // file is read before the loader is shown, so a read error can return with just a remark.
        byte[]? picture = null;
        if (pickedPath is not null)
        {
            try
            {
                picture = File.ReadAllBytes(pickedPath);
            }
            catch (IOException e)
            {
                remarkText.Text = e.Message;
                return;
            }
        }

        LoaderView.On(Stage)?.show(KycTexts.PleaseWait);
        web.wsPost(web.Urls.UPDATE_PANCARD, form, picture, picture is null ? string.Empty : Path.GetFileName(pickedPath!), OnSubmitted);
    }

    // The date as the card has it: day and month of two digits, the year as typed.
    private string DateOfBirth() =>
        TwoDigits(ddIF.Text.Trim()) + "/" + TwoDigits(mmIF.Text.Trim()) + "/" + yyyyIF.Text.Trim();

    /// <summary>
    /// Pads on the left: "5", "3" and "1990" give "05/03/1990". An empty field becomes "00", so a
    /// blank day or month still reaches the age check as text.
    /// </summary>
    private static string TwoDigits(string field) => field.PadLeft(2, '0');

    private void OnSubmitted(string? text)
    {
        LoaderView.On(Stage)?.hide();
        // An empty reply is handled apart from one that has text but yields no message; both end
        // in the same notice, and the screen stays open with the typed values.
        if (string.IsNullOrEmpty(text))
        {
            Say(KycTexts.NoReply);
            return;
        }

        ApiBase? reply = WebJson.TryRead<ApiBase>(text);
        Say(reply?.message ?? KycTexts.NoReply);
        // Both the status flag and code 200 are required before the screen closes; otherwise the
        // player stays on the form to correct it.
        if (reply is { status: true, code: 200 })
        {
            KycView.On(Stage)?.close();
        }
    }

    private void Show(IdCardDetail? record)
    {
        serverIdCardDetail = record;
        // With no record the form keeps the open, unsubmitted state that OnEnabled set up before
        // the fetch.
        if (record is null)
        {
            return;
        }

        Lock(record.status == VerificationStatus.Approved);
        nameIF.Text = record.nameOnId ?? string.Empty;
        // Split returns at least one element, even for an empty string, so dob[0] exists; the
        // month and year are checked for. "05/03/1990" fills the three fields, and "05" fills only
        // the day.
        string[] dob = (record.dobOnId ?? string.Empty).Split('/');
        ddIF.Text = dob[0];
        mmIF.Text = dob.Length > 1 ? dob[1] : string.Empty;
        yyyyIF.Text = dob.Length > 2 ? dob[2] : string.Empty;
        numberIF.Text = record.number ?? string.Empty;
        pictureText.Text = string.IsNullOrEmpty(record.image) ? KycTexts.NoPicture : KycTexts.PictureOnFile;
        ShowState(record.status, record.remark);
    }

    /// <summary>
    /// Switches the inputs and both buttons together. The buttons stay visible when locked, unlike
    /// in BankPanel, which hides them.
    /// </summary>
    private void Lock(bool locked)
    {
        foreach (InputField field in new[] { nameIF, ddIF, mmIF, yyyyIF, numberIF })
        {
            field.Interactable = !locked;
        }

        pictureButton.Interactable = !locked;
        submitButton.Interactable = !locked;
    }
}
