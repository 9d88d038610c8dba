/*
 * Lets the player prove an e-mail address with a mailed code. resentEmailOtp asks for the code and
 * stores the send time and the reply's data in the preferences; emailOtpVerify sends that data
 * back with the typed digits. Show draws the row from the current user, on enabling, on
 * UserChanged and after a successful check. While the address is unverified it hands over to
 * StartTimer, whose countdown drives ShowWait and so decides when the address and the send button
 * are open.
 */
using System.Globalization;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Model;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Client.Ui.Utilities;
using Ludo.Engine.Nodes;
using Ludo.Engine.Routines;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Cashier.Kyc;

/// <summary>
/// The e-mail row of the contact verification: the player's address and whether it is verified, a code mailed on
/// request (at most one a minute, counted from the last send even across restarts) and the six digits checked by the
/// service. An account without an address may type one; it becomes the account's once verified.
/// </summary>
public sealed class EmailVerificationRow : KycPanel
{
    public const string NodeName = "KycEmailRow";

    /// <summary>Seconds between two codes, as the service allows them.</summary>
    public const int ResendSeconds = 60;

    public const string WaitSuffix = " sec : Wait for resend email.";

    /// <summary>
    /// The running countdown, null until the first StartTimer. It is kept so that a restart, a
    /// verified address or a disabled row can stop it.
    /// </summary>
    private Routine? _timer;

    public InputField emailIF { get; private set; } = null!;

    public Button resendEmailButton { get; private set; } = null!;

    public Label emailTimer { get; private set; } = null!;

    public InputField emailOTPIF { get; private set; } = null!;

    public Button emailOTPVerifyButton { get; private set; } = null!;

    public Image emailVerifyImage { get; private set; } = null!;

    internal static EmailVerificationRow Create(Node area, WalletContext context, float y)
    {
        Node row = SignInWidgets.At(area.AddChild(NodeName), 0, y, SignInWidgets.CardWidth, 660);
        EmailVerificationRow view = row.AddBehaviour(new EmailVerificationRow { Context = context });
        view.emailIF = SignInWidgets.Input(row, "KycEmailInput", "E-mail address", 0, ContentType.Email, 254, SignInWidgets.CardWidth - 220);
        view.emailVerifyImage = UiKit.AddImage(row, "KycEmailVerifiedBadge", SpriteNames.CheckIcon, UiColours.PlayerGreen);
        view.emailVerifyImage.PreserveAspect = true;
        SignInWidgets.At(view.emailVerifyImage.Node, SignInWidgets.CardWidth - 150, 15, 80, 80);
        view.resendEmailButton = SignInWidgets.Link(row, "KycEmailSendButton", "Send code", 270, 120, 400);
        view.emailTimer = SignInWidgets.Text(row, "KycEmailTimerText", string.Empty, 135, 70, 36);
        view.emailOTPIF = SignInWidgets.Input(row, "KycEmailOtpInput", "6-digit code", 220, ContentType.Digits, 6);
        view.emailOTPVerifyButton = SignInWidgets.Button(row, "KycEmailVerifyButton", "Verify E-mail", "Blue", 350);
        view.AddLines(row, "KycEmail", 480);
        view.resendEmailButton.Clicked += view.resentEmailOtp;
        view.emailOTPVerifyButton.Clicked += view.emailOtpVerify;
        return view;
    }

    /// <summary>
    /// Subscribes and then draws at once, since UserChanged reports later changes and not the
    /// present user. OnDisabled undoes the subscription, so showing the row again does not leave
    /// two handlers.
    /// </summary>
    protected override void OnEnabled()
    {
        Context.Player.UserChanged += Show;
        Show(Context.Player.User);
    }

    protected override void OnDisabled()
    {
        Context.Player.UserChanged -= Show;
        _timer?.Stop();
    }

    public void resentEmailOtp()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        string email = emailIF.Text.Trim();
        // Checked on the trimmed text, the same value that is posted, so stray spaces around an
        // address do not fail it.
        if (!GameUtil.IsValidEmail(email))
        {
            Say(KycTexts.InvalidEmail);
            return;
        }

        Send(urls => urls.RESEND_EMAIL_OTP, new Dictionary<string, string> { ["emailid"] = email }, reply =>
        {
            if (reply is null)
            {
                Say(KycTexts.NoReply);
                return;
            }

            if (reply.status)
            {
                // Must be stored before StartTimer, which works out the wait from this value. It
                // is written as invariant milliseconds because RemainingMs parses it that way. A
                // refused request stores nothing and leaves the countdown as it was.
                Context.Stage.Preferences.SetString(Constants.PKeys.LastEmailOtpSendTime, Now.ToString(CultureInfo.InvariantCulture));
                // Replaces the value of the previous send, so emailOtpVerify pairs the typed
                // digits with the latest one, even after a restart. A reply without data stores an
                // empty string.
                Context.Stage.Preferences.SetString(Constants.PKeys.EmailOTPCode, reply.data?.ToString() ?? string.Empty);
                StartTimer();
            }

            Say(reply.message ?? string.Empty);
        });
    }

    public void emailOtpVerify()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        string otp = emailOTPIF.Text.Trim();
        // Only the length is tested here; whether the digits are right is for the service to say.
        if (otp.Length != 6)
        {
            Say(KycTexts.InvalidEmailOtp);
            return;
        }

        var form = new Dictionary<string, string> { ["code"] = Context.Stage.Preferences.GetString(Constants.PKeys.EmailOTPCode), ["otp"] = otp };
        Send(urls => urls.EMAIL_OTP_VERIFY, form, reply =>
        {
            if (reply is null)
            {
                Say(KycTexts.NoReply);
                return;
            }

            if (reply.status && Context.Player.User is { } user)
            {
                user.email = emailIF.Text.Trim().ToLowerInvariant();
                user.emailVerify = true;
                Show(user);
            }

            Say(reply.message ?? string.Empty);
        });
    }

    private long Now => Context.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    // Milliseconds until another code may be asked for; negative when it may be asked now.
    private long RemainingMs()
    {
        // A missing or unreadable value leaves sentAt at 0, which gives a large negative result
        // and so no wait. With a code sent at 1,000,000 and the clock at 1,015,000, the result is
        // 1,000,000 + 60,000 - 1,015,000 = 45,000, or 45 seconds.
        long.TryParse(Context.Stage.Preferences.GetString(Constants.PKeys.LastEmailOtpSendTime), NumberStyles.Integer, CultureInfo.InvariantCulture, out long sentAt);
        return sentAt + (ResendSeconds * 1000L) - Now;
    }

    private void Show(User? user)
    {
        bool verified = user?.emailVerify == true;
        emailIF.Text = user?.email ?? string.Empty;
        emailVerifyImage.Node.SetActive(verified);
        // The parent is switched rather than the input's own node, so that what surrounds the
        // input goes with it.
        emailOTPIF.Node.Parent?.SetActive(!verified);
        emailOTPVerifyButton.Node.SetActive(!verified);
        statusText.Text = verified ? KycTexts.EmailVerified : KycTexts.EmailNotVerified;
        remarkText.Text = string.Empty;
        // Stopped before the verified branch; a countdown still running would call ShowWait and
        // bring the send button or the wait text back.
        _timer?.Stop();
        if (verified)
        {
            emailIF.Interactable = false;
            resendEmailButton.Node.SetActive(false);
            emailTimer.Node.SetActive(false);
            return;
        }

        // The address field, send button and wait text are left to ShowWait here, since their
        // state depends on the time left.
        StartTimer();
    }

    private void StartTimer()
    {
        // Two countdowns at once would both write to the same label and button, so the old one
        // ends first.
        _timer?.Stop();
        _timer = StartRoutine(ResendCountdown.Run(RemainingMs(), ShowWait));
    }

    /// <summary>
    /// While a code may not be asked for again, the address is locked and the wait counts down; an account's own address
    /// stays locked afterwards, since that is the one it verifies.
    /// </summary>
    private void ShowWait(long? seconds)
    {
        // Null seconds mean the wait is over. With 45 the row reads "45 sec : Wait for resend
        // email." and both the address and the button are withheld; with null the button returns,
        // and the address opens only if the account has none.
        emailIF.Interactable = seconds is null && string.IsNullOrEmpty(Context.Player.User?.email);
        resendEmailButton.Node.SetActive(seconds is null);
        emailTimer.Node.SetActive(seconds is not null);
        emailTimer.Text = seconds is { } left ? left.ToString(CultureInfo.InvariantCulture) + WaitSuffix : string.Empty;
    }
}
