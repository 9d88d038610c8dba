using Ludo.Client.Account.SignIn;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Cashier.Kyc;

/// <summary>
/// The contact verification. The mobile row shows the number and whether it is verified; its code is sent
/// and checked by the lobby's mobile verification screen, which this panel opens, so the wait between two
/// texts is the same one wherever the player asks. The e-mail row (<see cref="EmailVerificationRow"/>)
/// verifies the address in place.
/// </summary>
public sealed class VerificationPanel : KycPanel
{
    public const string NodeName = "VerificationPanel";

    public Label mobileText { get; private set; } = null!;

    public Image verifiedBadge { get; private set; } = null!;

    public Button verifyButton { get; private set; } = null!;

    public EmailVerificationRow emailRow { get; private set; } = null!;

    internal static VerificationPanel Create(Node card, WalletContext context)
    {
        Node area = Area(card, NodeName);
        VerificationPanel panel = area.AddBehaviour(new VerificationPanel { Context = context });
        panel.mobileText = SignInWidgets.Text(area, "KycMobileText", string.Empty, 0, 100, 48, UiColours.Ink);
        panel.verifiedBadge = UiKit.AddImage(area, "KycMobileVerifiedBadge", SpriteNames.CheckIcon, UiColours.PlayerGreen);
        panel.verifiedBadge.PreserveAspect = true;
        SignInWidgets.At(panel.verifiedBadge.Node, SignInWidgets.CardWidth - 150, 10, 80, 80);
        // The number, its button, then its state and remark lines, as the e-mail row below lays out its own.
        panel.verifyButton = SignInWidgets.Button(area, "KycMobileVerifyButton", "Verify Mobile", "Blue", 110);
        panel.AddLines(area, "Mobile", 250);
        panel.verifyButton.Clicked += panel.verifyMobile;
        panel.emailRow = EmailVerificationRow.Create(area, context, 450);
        return panel;
    }

    protected override void OnEnabled()
    {
        Context.Player.UserChanged += Show;
        Show(Context.Player.User);
    }

    protected override void OnDisabled() => Context.Player.UserChanged -= Show;

    public void verifyMobile()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        MobileVerification.On(Stage)?.show();
    }

    private void Show(User? user)
    {
        bool verified = user?.mobileNoVerify == true;
        mobileText.Text = user?.mobileNo ?? string.Empty;
        verifiedBadge.Node.SetActive(verified);
        verifyButton.Node.SetActive(!verified);
        statusText.Text = verified ? KycTexts.MobileVerified : KycTexts.MobileNotVerified;
        remarkText.Text = string.Empty;
    }
}
