/*
 * Runs one OTP round trip for the number given to open, which stores it, activates the node and
 * requests a code. OnOtpSent starts the resend countdown and saves the reply's text, which
 * mobileOtpVerify sends back with the typed digits. OnVerified then branches: a non-empty reply
 * text is saved as the access token and starts the realtime login, while an empty one passes the
 * number, saved code and OTP to ReferralView. The preference store carries these values between
 * steps, and OnEnabled and OnDisabled bracket the login subscription.
 */
using System.Numerics;

using Ludo.Client.Account.SignIn.Sms;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Net.Web;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Routines;
using Ludo.Engine.Time;
using Ludo.Engine.UI;
using Ludo.Protocol.Messages;
using Ludo.Protocol.Web;

namespace Ludo.Client.Account.SignIn;

/// <summary>
/// The login OTP screen: sends the OTP to the number typed on the sign-in panel, counts down the resend
/// wait, checks the typed code with the web service, then signs a known number in or hands a new one to
/// the registration screen.
/// </summary>
public sealed class MobileLoginView : SingleInstance<MobileLoginView>
{
    public const string NodeName = "MobileLoginPanel";
    public const int OtpLength = 6;

    /// <summary>Seconds before another OTP may be asked for when the service's reply does not say.</summary>
    public const int resentOTPMaxTime = 60;

    /// <summary>
    /// The last countdown started. StopTimer sets it to null, but a countdown that runs out leaves
    /// its reference here, so a non-null value does not prove that one is still running.
    /// </summary>
    private Routine? _timer;


    public SignInContext Context { get; private set; } = new();

    /// <summary>The number the OTP goes to.</summary>
    public string mobileNoIF { get; private set; } = string.Empty;

    public InputField mobileNoOTPIF { get; private set; } = null!;

    public Label mobileNoTimer { get; private set; } = null!;

    public Label mobileNoText { get; private set; } = null!;

    /// <summary>
    /// One label per digit box, in reading order; onOTPChange fills them by index from the typed
    /// text.
    /// </summary>
    public IReadOnlyList<Label> otpText { get; private set; } = [];

    public Button verifyOTPButton { get; private set; } = null!;

    public Button resendMobileNoButton { get; private set; } = null!;

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>Builds the screen (hidden) under <paramref name="parent"/>.</summary>
    public static MobileLoginView Create(Node parent, SignInContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        (Node panel, Node card) = SignInWidgets.Modal(parent, NodeName, "Verify mobile", 840);
        // Context is set in the initialiser, so it is in place before the behaviour is attached
        // and any of its lifecycle methods can use it.
        MobileLoginView view = panel.AddBehaviour(new MobileLoginView { Context = context });
        SignInWidgets.Close(card).Clicked += view.hide;
        view.mobileNoText = SignInWidgets.Text(card, "MobileNoText", SignInTexts.OtpSentTo, 130, 70, 40, UiColours.Ink);

        Node boxes = SignInWidgets.At(card.AddChild("OtpDigits"), 60, 220, SignInWidgets.CardWidth - 120, 130);
        List<Label> digits = [];
        // Shares the row between six boxes and the five 24-wide gaps between them. With a row of
        // 840 that gives (840 - 120) / 6 = 120 per box. The 5 is OtpLength - 1 written out, so the
        // two must change together.
        float boxWidth = (SignInWidgets.CardWidth - 120 - (5 * 24)) / OtpLength;
        for (int i = 0; i < OtpLength; i++)
        {
            Image box = UiKit.AddImage(boxes, "Digit" + i, "Panel/Input");
            SignInWidgets.At(box.Node, i * (boxWidth + 24), 0, boxWidth, 130);
            Label digit = UiKit.AddLabel(box.Node, "Text", string.Empty, 64, UiColours.Ink, bold: true);
            digit.Node.Stretch();
            digits.Add(digit);
        }

        view.otpText = digits;
        // The typed code lives in a field laid over the digit boxes, so a click anywhere on them focuses it.
        view.mobileNoOTPIF = boxes.AddChild("OtpInput").Stretch().AddBehaviour(new InputField
        {
            ContentType = ContentType.Digits,
            CharacterLimit = OtpLength,
            TextColour = Colour.White.WithAlpha(0f),
            BackgroundColour = Colour.White.WithAlpha(0f),
            PlaceholderColour = Colour.White.WithAlpha(0f),
        });
        if (context.OutboxReader is { } reader)
        {
            SignInWidgets.Text(card, "OutboxNote", SignInTexts.OutboxNote, 370, 60, 32, UiColours.PlayerBlue);
            // Mobile is a function because no number is known while the screen is being built;
            // calling it later reads the number that open has set by then.
            panel.AddBehaviour(new OtpFiller { Reader = reader, Field = view.mobileNoOTPIF, Mobile = () => view.mobileNoIF });
        }

        view.mobileNoTimer = SignInWidgets.Text(card, "TimerText", string.Empty, 450, 70, 38);
        view.mobileNoTimer.Node.SetActive(false);
        view.resendMobileNoButton = SignInWidgets.Link(card, "ResendButton", "Resend OTP", 270, 455, 400);
        view.verifyOTPButton = SignInWidgets.Button(card, "VerifyButton", "Verify", "Green", 560);
        view.verifyOTPButton.Interactable = false;
        SignInWidgets.Text(card, "HelpText", "The code is valid for a few minutes.", 720, 60, 32);

        view.mobileNoOTPIF.ValueChanged += view.onOTPChange;
        view.resendMobileNoButton.Clicked += view.resentSMSOtp;
        view.verifyOTPButton.Clicked += view.mobileOtpVerify;
        return view;
    }

    /// <summary>Shows the screen for <paramref name="mobileNo"/> and sends the OTP at once.</summary>
    public static void open(Stage? stage, string mobileNo)
    {
        if (On(stage) is not { } view)
        {
            return;
        }

        // The number must be set before the node is activated, because OnEnabled builds the "sent
        // to" text from it, and before the send, which posts to it.
        view.mobileNoIF = mobileNo;
        view.Node.SetActive(true);
        view.resentSMSOtp();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
    }

    protected override void OnEnabled()
    {
        mobileNoText.Text = SignInTexts.OtpSentTo + mobileNoIF;
        mobileNoOTPIF.Text = string.Empty;
        // Subscribed only while the screen is enabled, and removed by OnDisabled, so repeated
        // openings do not stack handlers. Without a session there is nothing to listen to and the
        // screen still works.
        Context.Session()?.OnLogInEvent += OnLogIn;
    }

    protected override void OnDisabled()
    {
        Context.Session()?.OnLogInEvent -= OnLogIn;
        StopTimer();
    }

    public void hide() => Node.SetActive(false);

    /// <summary>
    /// Serves both the first send from open and the resend link. The api is checked before the
    /// loader is shown, because without a request no callback would come to hide it.
    /// </summary>
    public void resentSMSOtp()
    {
        if (Context.Api() is not { } api)
        {
            return;
        }

        LoaderView.On(Stage)?.show(SignInTexts.PleaseWait);
        api.getMobileOTP(mobileNoIF, OnOtpSent, OnError);
    }

    public void onOTPChange(string text)
    {
        // Redraws every box on each change, so deleting a digit also blanks its box: "123" fills
        // the first three and empties the other three. Verify is enabled only at full length.
        verifyOTPButton.Interactable = text.Length == OtpLength;
        for (int i = 0; i < otpText.Count; i++)
        {
            otpText[i].Text = i < text.Length ? text[i].ToString() : string.Empty;
        }
    }

    public void mobileOtpVerify()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        string otp = mobileNoOTPIF.Text.Trim();
        // The button counts raw characters and this check counts trimmed ones, so six characters
        // that include a space at either end are still refused here.
        if (otp.Length != OtpLength)
        {
            MessageView.On(Stage)?.show(SignInTexts.InvalidOtp, true);
            return;
        }

        if (Context.Api() is not { } api || Stage is not { } stage)
        {
            return;
        }

        LoaderView.On(Stage)?.show(SignInTexts.PleaseWait);
        // Saved for OnVerified, which puts it in the registration form if the number turns out to
        // be new; the form needs the OTP that was checked, not what the field holds later.
        stage.Preferences.SetString(Constants.PKeys.MobileOTP, otp);
        api.verifyMobileLoginOTP(mobileNoIF, stage.Preferences.GetString(Constants.PKeys.MobileOTPCode), otp, OnVerified, OnError);
    }

    private void OnOtpSent(string text)
    {
        // Hidden before the reply is read, so a reply that cannot be parsed does not leave the
        // loader covering the screen.
        LoaderView.On(Stage)?.hide();
        if (WebJson.TryRead<ApiBase>(text) is not { } reply)
        {
            return;
        }

        if (!reply.status)
        {
            MessageView.On(Stage)?.show(reply.message ?? string.Empty, true);
            // Refused as too soon: wait out what the service says is left instead of offering a resend it refuses.
            if (reply.wait is int left and > 0)
            {
                StartTimer(left);
            }

            return;
        }

        // A positive wait from the service wins; a missing, zero or negative one falls back to 60
        // seconds.
        StartTimer(reply.wait is int wait and > 0 ? wait : resentOTPMaxTime);
        // Kept because verification and registration both send this text back as the code that
        // belongs to the OTP. A resend replaces it, so the latest send counts.
        Stage?.Preferences.SetString(Constants.PKeys.MobileOTPCode, ReplyText(reply));
    }

    private void OnVerified(string text)
    {
        if (WebJson.TryRead<ApiBase>(text) is not { } reply || Stage is not { } stage)
        {
            return;
        }

        LoaderView.On(Stage)?.hide();
        if (!reply.status)
        {
            MessageView.On(Stage)?.show(reply.message ?? string.Empty, true);
            return;
        }

        StopTimer();
        // An accepted OTP with no text in data means the number has no account yet; any other text
        // is taken as the access token.
        string token = ReplyText(reply);
        if (token.Length > 0)
        {
            // A known number: the loader stays until the realtime login answers.
            LoaderView.On(Stage)?.show(SignInTexts.PleaseWait);
            // autoLogin is given no token, so the token is stored before the call.
            stage.Preferences.SetString(Constants.PKeys.ACCESS_TOKEN, token);
            Context.Session()?.autoLogin();
            hide();
            return;
        }

        // The mobile number also serves as user name and social id, since a mobile sign-up has no
        // other identity at this point. ReferralView adds the personal details and submits the
        // whole form.
        ReferralView.open(Stage, 
            new Dictionary<string, string>
            {
                ["platform"] = Context.PlatformName,
                ["userName"] = mobileNoIF,
                ["mobileNo"] = mobileNoIF,
                ["socialType"] = nameof(Social.SocialType.MOBILE_OTP),
                ["socialId"] = mobileNoIF,
                ["code"] = stage.Preferences.GetString(Constants.PKeys.MobileOTPCode),
                ["otp"] = stage.Preferences.GetString(Constants.PKeys.MobileOTP),
            },
            true);
        hide();
    }

    private void OnError(string error)
    {
        MessageView.On(Stage)?.show(error, true);
        LoaderView.On(Stage)?.hide();
    }

    private void OnLogIn(KXObject _)
    {
        LoaderView.On(Stage)?.hide();
        hide();
    }

    private void StartTimer(int seconds)
    {
        // Stops the previous countdown first; otherwise two would write to the same label and the
        // older one could bring the resend link back too early.
        StopTimer();
        _timer = StartRoutine(ResendCountdown(seconds));
    }

    private void StopTimer()
    {
        _timer?.Stop();
        _timer = null;
    }

    /// <summary>
    /// Swaps the resend link for the timer label until the deadline, then swaps them back. The view
    /// must be on a stage, because the clock comes from it.
    /// </summary>
    private IEnumerable<Wait> ResendCountdown(int seconds)
    {
        FrameClock clock = Stage!.Clock;
        double deadline = clock.RealTime + seconds;
        resendMobileNoButton.Node.SetActive(false);
        mobileNoTimer.Node.SetActive(true);
        while (true)
        {
            // Computed from a fixed deadline on each pass, so late wake-ups do not add up. If 60
            // seconds were asked for and the routine wakes after 1.02 s, 58980 ms are left and the
            // label shows 58, as the division drops the fraction.
            long remainingMs = (long)Math.Round((deadline - clock.RealTime) * 1000);
            if (remainingMs <= 0)
            {
                break;
            }

            mobileNoTimer.Text = SignInTexts.ResendAfter(remainingMs / 1000);
            yield return Wait.RealSeconds(1);
        }

        resendMobileNoButton.Node.SetActive(true);
        mobileNoTimer.Node.SetActive(false);
    }

    /// <summary>
    /// A JSON string is returned without its quotes, any other JSON value as its JSON text (12
    /// gives "12"), and missing or null data as an empty string, which OnVerified reads as a new
    /// number.
    /// </summary>
    private static string ReplyText(ApiBase reply) =>
        reply.data is { } data && data.GetValueKind() == System.Text.Json.JsonValueKind.String ? data.GetValue<string>() : reply.data?.ToJsonString() ?? string.Empty;
}
