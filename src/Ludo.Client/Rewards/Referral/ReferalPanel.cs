using System.Globalization;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Platform;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Rewards.Referral;

/// <summary>
/// The player's referral code (the numeric user id) with Copy and Share: on a desktop the share goes to the
/// clipboard with a toast, ready to paste into any messenger. Earnings opens the statement.
/// </summary>
public sealed class ReferalPanel : CashierScreen<ReferalPanel>
{
    public const string NodeName = "ReferalPanel";

    public Label codeText { get; private set; } = null!;

    public Label copiedLabel { get; private set; } = null!;

    /// <summary>The invitation the share buttons hand on.</summary>
    public string shareText { get; private set; } = string.Empty;

    public static ReferalPanel? show(WalletContext context)
    {
        ReferalPanel? view = Reach(context, Create);
        view?.Node.SetActive(true);
        return view;
    }

    private static ReferalPanel Create(WalletContext context)
    {
        (Node panel, Node card) = context.Modal(NodeName, RewardTexts.ReferTitle, 900);
        ReferalPanel view = panel.AddBehaviour(new ReferalPanel { Context = context });
        SignInWidgets.Close(card).Clicked += view.close;
        SignInWidgets.Text(card, "ReferHint", "Share your code. You earn when your friends add cash.", 140, 110, 38);
        view.codeText = SignInWidgets.Text(card, "ReferCodeText", string.Empty, 270, 120, 90, UiColours.Night);
        view.codeText.Bold = true;
        view.copiedLabel = SignInWidgets.Text(card, "ReferCopiedText", string.Empty, 390, 60, 34, UiColours.PlayerGreen);
        SignInWidgets.Button(card, "ReferCopyButton", RewardTexts.Copy, "Blue", 470).Clicked += view.copy;
        SignInWidgets.Button(card, "ReferShareButton", RewardTexts.Share, "Green", 600).Clicked += view.allShare;
        SignInWidgets.Button(card, "ReferEarningsButton", RewardTexts.EarningsTitle, "Gold", 730).Clicked +=
            () => ReferralEarnView.show(view.Context);
        return view;
    }

    /// <summary>Puts the code on the clipboard.</summary>
    public void copy()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        Stage!.Clipboard.SetText(Code);
        copiedLabel.Text = RewardTexts.Copied;
    }

    /// <summary>Hands the invitation to the share sheet (the clipboard on a desktop) and says what happened.</summary>
    public void allShare()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        ToastView.show(Stage, new ClipboardShareSheet(Stage!.Clipboard).Share(RewardTexts.ReferTitle, shareText), 2);
    }

    protected override void Appear()
    {
        codeText.Text = Code;
        copiedLabel.Text = Code.Length > 0 && Stage!.Clipboard.GetText() == Code ? RewardTexts.Copied : string.Empty;
        shareText = RewardTexts.ShareText(Context.Player.Settings?.data?.apkUrl ?? string.Empty, Code);
    }

    private string Code => Context.Player.User is { } user ? user.id.ToString(CultureInfo.InvariantCulture) : string.Empty;
}
