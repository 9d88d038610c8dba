/*
 * Drives verification of a signed-in player's number, with the resend wait derived from a send
 * time kept in the preferences. Opening the screen starts the countdown from that time, and
 * OnStart sends a code by itself when a ten-character number is known and no wait is left. OnSent
 * records the new send time and the code text that mobileOtpVerify returns with the typed OTP.
 * OnVerified marks the player's user object, which is also what offer checks, while dismiss stores
 * the player's id so that offer stays quiet.
 */
using System.Globalization;

using Ludo.Client.Model;
using Ludo.Client.Net.Web;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;
using Ludo.Engine.Routines;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Account.SignIn;

/// <summary>
/// Verifies the mobile number of a player who signed in another way: sends a code (at most one every
/// 180 seconds, counted from the last send even across restarts) and checks it with the web service.
/// The lobby offers it to such a player until the number is verified or the player closes it; the closing is
/// kept in the player's preferences, so it is not offered again (the contact verification still opens it).
/// </summary>
public sealed class MobileVerification : SingleInstance<MobileVerification>
{
    public const string NodeName = "MobileVerificationPanel";

    /// <summary>Seconds between two verification texts.</summary>
    public const int resentOTPMaxTime = 180;

    public const string WaitSuffix = " sec : Wait for resend sms.";

    /// <summary>The preference holding the id of the player who closed the screen rather than verify.</summary>
    public const string DismissedKey = "MobileVerificationDismissed";

    /// <summary>
    /// Replaced on each StartTimer. OnVerified stops it so that no later tick undoes the verified
    /// layout.
    /// </summary>
    private Routine? _timer;

    public SignInContext Context { get; private set; } = new();

    public InputField mobileNoIF { get; private set; } = null!;

    public Button resendMobileNoButton { get; private set; } = null!;

    public Label mobileNoTimer { get; private set; } = null!;

    public InputField mobileNoOTPIF { get; private set; } = null!;

    public Button mobileNoOTPVerifyButton { get; private set; } = null!;

    public Image mobileVerifyImage { get; private set; } = null!;

    public bool IsShowing => Node.ActiveSelf;

    public static MobileVerification Create(Node parent, SignInContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        (Node panel, Node card) = SignInWidgets.Modal(parent, NodeName, "Verify your mobile", 900);
        MobileVerification view = panel.AddBehaviour(new MobileVerification { Context = context });
        // The close button goes through dismiss, not hide, so closing counts as a refusal however
        // the screen was opened.
        SignInWidgets.Close(card).Clicked += view.dismiss;
        view.mobileNoIF = SignInWidgets.Input(card, "VerifyMobileNoInput", "10-digit mobile number", 150, ContentType.Digits, 10, SignInWidgets.CardWidth - 220);
        view.mobileVerifyImage = UiKit.AddImage(card, "VerifiedBadge", SpriteNames.CheckIcon, UiColours.PlayerGreen);
        view.mobileVerifyImage.PreserveAspect = true;
        SignInWidgets.At(view.mobileVerifyImage.Node, SignInWidgets.CardWidth - 150, 165, 80, 80);
        view.resendMobileNoButton = SignInWidgets.Link(card, "VerifyResendButton", "Send code", 270, 290, 400);
        view.mobileNoTimer = SignInWidgets.Text(card, "VerifyTimerText", string.Empty, 285, 70, 36);
        view.mobileNoOTPIF = SignInWidgets.Input(card, "VerifyOtpInput", "6-digit code", 390, ContentType.Digits, 6);
        view.mobileNoOTPVerifyButton = SignInWidgets.Button(card, "VerifyMobileButton", "Verify", "Green", 540);
        view.resendMobileNoButton.Clicked += view.resentSMSOtp;
        view.mobileNoOTPVerifyButton.Clicked += view.mobileOtpVerify;
        return view;
    }

    /// <summary>Opens the screen for the signed-in player.</summary>
    public void show() => Node.SetActive(true);

    public void hide() => Node.SetActive(false);

    /// <summary>The lobby's offer: opens the screen for a signed-in player whose number is not verified, unless that player closed it before.</summary>
    public void offer()
    {
        // The preference holds a single id. After player 7 closes the screen it is "7", so 7 is
        // not asked again but player 9 still is; if 9 closes it too, "9" replaces "7".
        if (Context.Player.User is { mobileNoVerify: false } user && Stage?.Preferences.GetString(DismissedKey) != PlayerKey(user))
        {
            show();
        }
    }

    /// <summary>The close button: hides the screen and remembers that this player does not want it offered again.</summary>
    public void dismiss()
    {
        if (Context.Player.User is { } user)
        {
            Stage?.Preferences.SetString(DismissedKey, PlayerKey(user));
        }

        hide();
    }

    /// <summary>
    /// Formatted with the invariant culture because the text is stored and compared in later runs,
    /// when the device's culture may differ.
    /// </summary>
    private static string PlayerKey(User user) => user.id.ToString(CultureInfo.InvariantCulture);

    protected override void OnStart()
    {
        mobileNoIF.Text = Context.Player.User?.mobileNo ?? string.Empty;
        if (Context.Player.User?.mobileNoVerify == true)
        {
            ShowVerified();
            return;
        }

        mobileVerifyImage.Node.SetActive(false);
        // Sends without a press only if the profile supplied a full-length number and the wait has
        // passed, so reopening the game within 180 seconds of a send does not cause another text.
        if (mobileNoIF.Text.Length == 10 && RemainingMs() < 0)
        {
            resentSMSOtp();
        }
    }

    protected override void OnEnabled()
    {
        // A verified player gets no countdown, since its updates would show the resend link or the
        // wait label again.
        if (Context.Player.User?.mobileNoVerify != true)
        {
            StartTimer();
        }
    }

    public void resentSMSOtp()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        string number = mobileNoIF.Text.Trim();
        // Only the length is checked here, after trimming; the first-digit rule of MobileNumber is
        // not applied.
        if (number.Length != 10)
        {
            MessageView.On(Stage)?.show(SignInTexts.InvalidMobile, true);
            return;
        }

        if (Context.Web() is not { } web)
        {
            return;
        }

        LoaderView.On(Stage)?.show(SignInTexts.PleaseWait);
        // The access token tells the service which account the number belongs to. The reply goes
        // to OnSent, a failure to OnError, and both hide the loader shown just before.
        web.wsPost(web.Urls.RESEND_SMS_OTP, new Dictionary<string, string> { ["token"] = Token, ["mobileNo"] = number }, OnSent, OnError);
    }

    public void mobileOtpVerify()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        string otp = mobileNoOTPIF.Text.Trim();
        if (otp.Length != 6)
        {
            MessageView.On(Stage)?.show(SignInTexts.InvalidOtp, true);
            return;
        }

        if (Context.Web() is not { } web || Stage is not { } stage)
        {
            return;
        }

        LoaderView.On(Stage)?.show(SignInTexts.PleaseWait);
        var form = new Dictionary<string, string>
        {
            ["token"] = Token,
            ["code"] = stage.Preferences.GetString(Constants.PKeys.MobileOTPCode),
            ["otp"] = otp,
        };
        web.wsPost(web.Urls.SMS_OTP_VERIFY, form, OnVerified, OnError);
    }

    private string Token => Stage?.Preferences.GetString(Constants.PKeys.ACCESS_TOKEN) ?? string.Empty;

    /// <summary>
    /// Wall-clock time, because a saved send time must still be comparable after a restart, which a
    /// clock counting from program start would not allow.
    /// </summary>
    private long Now => Context.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    // Milliseconds until another text may be sent; negative when it may be sent now.
    private long RemainingMs()
    {
        // A missing or unreadable entry leaves sentAt at 0, which puts the end of the wait far in
        // the past, so a code may be sent at once.
        long.TryParse(Stage?.Preferences.GetString(Constants.PKeys.LastSMSOtpSendTime), NumberStyles.Integer, CultureInfo.InvariantCulture, out long sentAt);
        // If the last send was 50 seconds ago, this gives 180000 - 50000 = 130000 ms. The 1000L
        // makes the product a long.
        return sentAt + (resentOTPMaxTime * 1000L) - Now;
    }

    private void OnSent(string text)
    {
        LoaderView.On(Stage)?.hide();
        if (WebJson.TryRead<ApiBase>(text) is not { } reply)
        {
            return;
        }

        if (reply.status && Stage is { } stage)
        {
            // Must be stored before StartTimer, which computes the wait from this very entry; in
            // the other order the countdown would use the previous send. A refused send leaves the
            // entry and the running wait untouched.
            stage.Preferences.SetString(Constants.PKeys.LastSMSOtpSendTime, Now.ToString(CultureInfo.InvariantCulture));
            StartTimer();
            stage.Preferences.SetString(Constants.PKeys.MobileOTPCode, reply.data?.ToString() ?? string.Empty);
        }

        // Shown for acceptance and refusal alike, as the service words both.
        MessageView.On(Stage)?.show(reply.message ?? string.Empty, true);
    }

    private void OnVerified(string text)
    {
        LoaderView.On(Stage)?.hide();
        if (WebJson.TryRead<ApiBase>(text) is not { } reply)
        {
            return;
        }

        if (reply.status)
        {
            _timer?.Stop();
            if (Context.Player.User is { } user)
            {
                // Updates the user object in memory, so offer and OnEnabled see the number as
                // verified straight away without a new profile from the service.
                user.mobileNoVerify = true;
            }

            ShowVerified();
            hide();
        }

        MessageView.On(Stage)?.show(reply.message ?? string.Empty, true);
    }

    private void OnError(string error)
    {
        LoaderView.On(Stage)?.hide();
        MessageView.On(Stage)?.show(error, true);
    }

    private void ShowVerified()
    {
        mobileNoIF.Interactable = false;
        resendMobileNoButton.Node.SetActive(false);
        mobileNoTimer.Node.SetActive(false);
        // Hides the field's parent rather than the field alone, so whatever surrounds the input
        // goes with it.
        mobileNoOTPIF.Node.Parent?.SetActive(false);
        mobileNoOTPVerifyButton.Node.SetActive(false);
        mobileVerifyImage.Node.SetActive(true);
    }

    private void StartTimer()
    {
        // Stops the old countdown before starting one from the saved send time, so only one
        // reports to ShowWait.
        _timer?.Stop();
        _timer = StartRoutine(ResendCountdown.Run(RemainingMs(), ShowWait));
    }

    /// <summary>
    /// Called by the countdown with the seconds left, or null when sending is allowed. Zero still
    /// counts as waiting. The number stays locked during the wait, so it cannot be edited while the
    /// link to send to it is hidden.
    /// </summary>
    private void ShowWait(long? seconds)
    {
        mobileNoIF.Interactable = seconds is null;
        resendMobileNoButton.Node.SetActive(seconds is null);
        mobileNoTimer.Node.SetActive(seconds is not null);
        mobileNoTimer.Text = seconds is { } left ? left.ToString(CultureInfo.InvariantCulture) + WaitSuffix : string.Empty;
    }
}
