/*
 * Lets the player enter a UPI address, have the service check it, and save it. Create builds the
 * widgets and wires them to the handlers; OnEnabled then blanks the panel and fetches the held
 * record, which Show turns into field text, badge and button states. Typing goes through
 * onUpiIdChange, which takes Save away again, so Save follows a successful Verify. The held record
 * in upiDetail also decides whether Form sends an id.
 */
using System.Globalization;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Cashier.Kyc;

/// <summary>
/// The UPI address: the service checks it (Verify), then the player saves it (Save). An approved address
/// is shown locked with the verified badge; any edit asks for Verify again.
/// </summary>
public sealed class UpiPanel : KycPanel
{
    public const string NodeName = "UpiPanel";

    /// <summary>The address the service holds, or null.</summary>
    public Upi? upiDetail { get; private set; }

    public InputField upiIF { get; private set; } = null!;

    public Image verifiedBadge { get; private set; } = null!;

    public Button verifyButton { get; private set; } = null!;

    public Button submitButton { get; private set; } = null!;

    internal static UpiPanel Create(Node card, WalletContext context)
    {
        Node area = Area(card, NodeName);
        UpiPanel panel = area.AddBehaviour(new UpiPanel { Context = context });
        panel.upiIF = SignInWidgets.Input(area, "UpiInput", "UPI address (name@bank)", 0, ContentType.Standard, 100, SignInWidgets.CardWidth - 220);
        panel.verifiedBadge = UiKit.AddImage(area, "UpiVerifiedBadge", SpriteNames.CheckIcon, UiColours.PlayerGreen);
        panel.verifiedBadge.PreserveAspect = true;
        SignInWidgets.At(panel.verifiedBadge.Node, SignInWidgets.CardWidth - 150, 15, 80, 80);
        panel.verifyButton = SignInWidgets.Button(area, "UpiVerifyButton", "Verify", "Blue", 160);
        panel.submitButton = SignInWidgets.Button(area, "UpiSubmitButton", "Save", "Green", 160);
        panel.AddLines(area, "Upi", 320);
        panel.upiIF.ValueChanged += panel.onUpiIdChange;
        panel.verifyButton.Clicked += panel.verifyUpi;
        panel.submitButton.Clicked += panel.submitUpi;
        return panel;
    }

    protected override void OnEnabled()
    {
        // Show(null) leaves the field's text alone, so it is cleared here; otherwise the previous
        // text would stand until the fetch replies.
        upiIF.Text = string.Empty;
        upiDetail = null;
        Show(null);
        Fetch<Upi>(u => u.GET_UPIS, Show);
    }

    public void onUpiIdChange(string _)
    {
        submitButton.Node.SetActive(false);
        // While an approved address is shown the field is not interactable, so a text change made
        // by Show does not bring Verify back.
        verifyButton.Node.SetActive(upiIF.Interactable);
    }

    public void verifyUpi()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        if (Address() is not { } upi)
        {
            return;
        }

        Send(u => u.VERIFY_UPI, Form(upi), reply =>
        {
            // The service's message stays in this label and submitUpi later sends it as the
            // remark.
            remarkText.Text = reply?.message ?? string.Empty;
            if (reply is { status: true })
            {
                verifyButton.Node.SetActive(false);
                submitButton.Node.SetActive(true);
            }
        });
    }

    public void submitUpi()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        if (Address() is not { } upi)
        {
            return;
        }

        Dictionary<string, string> form = Form(upi);
        form["remark"] = remarkText.Text;
        form["status"] = nameof(VerificationStatus.Approved);
        Send(u => u.UPDATE_UPI, form, reply =>
        {
            // Fetched whatever the reply was, so the panel ends up showing what the service holds
            // and not what was typed.
            Fetch<Upi>(u => u.GET_UPIS, Show);
            if (reply is not null)
            {
                Say(reply.message ?? string.Empty);
            }
        });
    }

    /// <summary>
    /// Returns the trimmed text, or null after telling the player that an address is needed;
    /// callers only have to stop on null.
    /// </summary>
    private string? Address()
    {
        string upi = upiIF.Text.Trim();
        if (upi.Length == 0)
        {
            Say(KycTexts.Upi);
            return null;
        }

        return upi;
    }

    private Dictionary<string, string> Form(string upi)
    {
        var form = new Dictionary<string, string> { ["upi"] = upi };
        // The id goes along only when a record is held; a first address is sent with "upi" alone.
        if (upiDetail is { } held)
        {
            form["id"] = held.id.ToString(CultureInfo.InvariantCulture);
        }

        return form;
    }

    private void Show(Upi? record)
    {
        upiDetail = record;
        bool approved = record?.status == VerificationStatus.Approved;
        if (record is not null)
        {
            // The text is set before the states below, so anything onUpiIdChange does in response
            // is overwritten by them. A null record keeps the typed text.
            upiIF.Text = record.upi ?? string.Empty;
        }

        upiIF.Interactable = !approved;
        verifiedBadge.Node.SetActive(approved);
        verifyButton.Node.SetActive(!approved);
        submitButton.Node.SetActive(false);
        ShowState(record?.status, record?.remark);
    }
}
