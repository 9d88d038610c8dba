/*
 * Offers several ways to sign in and hands each to the code that completes it: a checked mobile
 * number goes to MobileLoginView, a name and password go to the session's login, and links lead to
 * registration and password reset. Create builds the panel hidden and wires the handlers; show()
 * then enables it, which empties the inputs and subscribes to the session's login event. That
 * event, from whichever way the login came about, hides the panel through OnLogIn, and disabling
 * drops the subscription.
 */
using System.Numerics;

using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Tweens;
using Ludo.Engine.UI;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Account.SignIn;

/// <summary>
/// The sign-in panel over the lobby: a mobile number with the terms check box and "Get OTP", and below it
/// the user-name login with links to the e-mail registration and the password reset.
/// </summary>
public sealed class LogInView : SingleInstance<LogInView>
{
    public const string NodeName = "LogInPanel";

    public SignInContext Context { get; private set; } = new();

    public InputField mobileNo { get; private set; } = null!;

    public InputField userName { get; private set; } = null!;

    public InputField password { get; private set; } = null!;

    public Button getOtpButton { get; private set; } = null!;

    public Toggle tcToggle { get; private set; } = null!;

    /// <summary>Says what the typed number still needs before "Get OTP" can be pressed.</summary>
    public Label mobileNoNeed { get; private set; } = null!;

    /// <summary>The e-mail registration panel the sign-up link opens.</summary>
    public SignUpView? signUpPanel { get; set; }

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>Builds the panel (hidden) under <paramref name="parent"/>.</summary>
    public static LogInView Create(Node parent, SignInContext context)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(context);
        Node panel = parent.AddChild(NodeName).Stretch();
        // Switched off before the behaviour is attached, because OnEnabled writes to the three
        // inputs and they are assigned further down. The first show() then finds them in place.
        panel.SetActive(false);
        Image background = UiKit.AddImage(panel, "Background", SpriteNames.Background, UiColours.Night);
        // Keeps taps beside the card from reaching the lobby underneath.
        background.BlocksPointer = true;
        background.Node.Stretch();
        Label logo = UiKit.AddLabel(panel, "Logo", "Ludo", 150, UiColours.Gold, bold: true);
        logo.Node.Place(new Vector2(0.5f, 0f), new Vector2(900, 200), new Vector2(0, 110));
        Label tagline = UiKit.AddLabel(panel, "Tagline", "Play. Win. Cash out.", 46, Colour.White);
        tagline.Node.Place(new Vector2(0.5f, 0f), new Vector2(900, 70), new Vector2(0, 310));

        Image card = UiKit.AddImage(panel, "Card", SpriteNames.DialogPanel);
        card.Node.Place(new Vector2(0.5f, 0f), new Vector2(SignInWidgets.CardWidth, 1380), new Vector2(0, 420));
        Node c = card.Node;
        Label heading = UiKit.AddLabel(c, "Title", "Sign in with mobile", 56, UiColours.Ink, bold: true);
        SignInWidgets.At(heading.Node, 40, 36, SignInWidgets.CardWidth - 80, 80);

        LogInView view = panel.AddBehaviour(new LogInView { Context = context });
        view.mobileNo = SignInWidgets.Input(c, "MobileNoInput", "10-digit mobile number", 150, ContentType.Digits, 10, SignInWidgets.CardWidth - 220);
        SignInWidgets.Hint(c, "MobileNoHintButton", 150).Clicked += view.mobileNoHintOpen;
        view.mobileNoNeed = SignInWidgets.Text(c, "MobileNoNeed", string.Empty, 262, 30, 28, UiColours.PlayerRed);
        // Consent is the player's own: the box starts unticked.
        view.tcToggle = SignInWidgets.CheckBox(c, "TermsToggle", "I am 18+ and accept the terms", 292, on: false);
        SignInWidgets.Link(c, "TermsButton", "Terms", 140, 360, 300).Clicked += view.terms;
        SignInWidgets.Link(c, "PrivacyButton", "Privacy", 500, 360, 300).Clicked += view.privacy;
        view.getOtpButton = SignInWidgets.Button(c, "GetOtpButton", "Get OTP", "Green", 440);
        // Starts disabled to match the empty number box; onMobileNoChange enables it once a valid
        // number has been typed.
        view.getOtpButton.Interactable = false;
        // The note appears only when the context supplies an outbox reader.
        if (context.OutboxReader is not null)
        {
            SignInWidgets.Text(c, "OutboxNote", SignInTexts.OutboxNote, 585, 60, 32, UiColours.PlayerBlue);
        }

        SignInWidgets.Text(c, "OrText", "or sign in with your user name", 680, 60, 36);
        view.userName = SignInWidgets.Input(c, "UserNameInput", "User name or e-mail", 760, ContentType.Standard);
        view.password = SignInWidgets.Input(c, "PasswordInput", "Password", 890, ContentType.Password);
        SignInWidgets.Button(c, "LoginButton", "Login", "Blue", 1030).Clicked += view.OnLogInClick;
        SignInWidgets.Link(c, "SignUpLink", "Sign up with e-mail", 60, 1200, 420).Clicked += view.OnSignUpClick;
        SignInWidgets.Link(c, "ForgotPasswordButton", "Forgot password?", 480, 1200, 400).Clicked += view.forgatePassword;
        SocialSignIn.SocialSignInButtons.Add(panel, c, 1270, context);

        // Wired last because the handler touches both getOtpButton and mobileNoNeed, which must
        // exist by then.
        view.mobileNo.ValueChanged += view.onMobileNoChange;
        view.getOtpButton.Clicked += view.sendOtp;
        return view;
    }

    public void show() => Node.SetActive(true);

    public void hide() => Node.SetActive(false);

    protected override void OnStart()
    {
        // Opened before a sign-in already finished: nothing left to ask.
        if (Context.Player.User is not null)
        {
            hide();
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Each opening starts with empty boxes, so a password typed earlier does not linger. The
        // terms tick is not reset here and keeps its state between openings.
        mobileNo.Text = string.Empty;
        userName.Text = string.Empty;
        password.Text = string.Empty;
        Context.Session()?.OnLogInEvent += OnLogIn;
    }

    /// <summary>
    /// Pairs with the subscription in OnEnabled; without it, each reopening would add another
    /// OnLogIn call for the same login. With no session the whole statement is skipped.
    /// </summary>
    protected override void OnDisabled() => Context.Session()?.OnLogInEvent -= OnLogIn;

    public void onMobileNoChange(string text)
    {
        // The button state and the hint are both worked out from the same text on each change, so
        // the hint can explain why the button is still disabled.
        getOtpButton.Interactable = MobileNumber.isValidMobile(text);
        mobileNoNeed.Text = MobileNumber.Need(text);
    }

    /// <summary>
    /// Checks in a fixed order and reports the first failure only: empty number, wrong length,
    /// terms not accepted. The digits are not validated again here, as the button is enabled only
    /// for a valid number; after trimming, a nine-character entry gets the invalid-number message.
    /// </summary>
    public void sendOtp()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        string number = mobileNo.Text.Trim();
        if (number.Length == 0)
        {
            MessageView.On(Stage)?.show(SignInTexts.EnterMobile, true);
        }
        else if (number.Length != 10)
        {
            MessageView.On(Stage)?.show(SignInTexts.InvalidMobile, true);
        }
        else if (!tcToggle.IsOn)
        {
            MessageView.On(Stage)?.show(SignInTexts.AcceptTerms, true);
        }
        else
        {
            MobileLoginView.open(Stage, number);
        }
    }

    /// <summary>Draws attention to the number field, then focuses it a second later.</summary>
    public void openMobileView()
    {
        mobileNo.Node.Parent?.PunchScale(new Vector2(0.06f), 0.4);
        // The method's name serves as the key of the delayed call, and hideMobileView cancels by
        // the same key, so the two must stay identical.
        Node.Invoke(nameof(openMobileView), 1, mobileNo.Focus);
    }

    public void hideMobileView() => Node.CancelInvoke(nameof(openMobileView));

    public void OnLogInClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        // An empty password would make the name a session token to the server, so both are asked for here.
        if (userName.Text.Trim().Length == 0 || password.Text.Length == 0)
        {
            // The name is checked first, so with both boxes empty the player is asked for the
            // name.
            MessageView.On(Stage)?.show(userName.Text.Trim().Length == 0 ? SignInTexts.EnterUserName : SignInTexts.EnterPassword, true);
            return;
        }

        // The name is trimmed but the password is sent exactly as typed, since spaces may belong
        // to it. The result is not returned here: a successful login arrives as OnLogInEvent.
        Context.Session()?.login(Lobbies.LudoLobby, userName.Text.Trim(), password.Text);
        LoaderView.On(Stage)?.show(SignInTexts.PleaseWait);
    }

    public void OnSignUpClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        // The registration panel is assigned from outside after Create; while it is null, the
        // click only hides this panel.
        signUpPanel?.show();
        hide();
    }

    public void forgatePassword()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        // Opens over this panel, which stays active, so the player is back at the sign-in once the
        // reset view is gone.
        Password.ForgatePasswordView.Open(Stage!, Context);
    }

    public void mobileNoHintOpen() => HintView.On(Stage)?.show(SignInTexts.MobileHint, 2);

    /// <summary>
    /// The address comes from the web service's list at the moment of the click; without a web
    /// service, OpenUrl receives an empty string.
    /// </summary>
    public void terms() => Context.OpenUrl(Context.Web()?.Urls.TermsNCondition ?? string.Empty);

    public void privacy() => Context.OpenUrl(Context.Web()?.Urls.PRIVACY ?? string.Empty);

    /// <summary>
    /// The payload is ignored: the event itself is enough to close the panel, and hiding it also
    /// ends this subscription through OnDisabled.
    /// </summary>
    private void OnLogIn(Protocol.Messages.KXObject _) => hide();
}
