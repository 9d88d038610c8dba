/*
 * Collects the details a new number still lacks and adds them to the form handed over by the OTP
 * screen. open stores that form and activates the node, OnEnabled subscribes to the player's
 * profile, and signUp validates the inputs and posts everything. OnRegistered saves the returned
 * token and starts the realtime login but does not close the screen; OnProfile does that once a
 * user arrives. Closing by any route runs OnDisabled, which drops the subscription and the form.
 */
using System.Globalization;

using Ludo.Client.Model;
using Ludo.Client.Net.Web;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Account.SignIn;

/// <summary>
/// Completes the registration of a new mobile number: full name, state, optional referral code and the
/// terms; the service's token then signs the player in, and the screen closes when the profile arrives.
/// </summary>
public sealed class ReferralView : SingleInstance<ReferralView>
{
    public const string NodeName = "ReferralPanel";
    /// <summary>
    /// Sent as the referrer when no usable id was typed, and as the agent when none is stored.
    /// </summary>
    private const string NoReferrer = "1";

    /// <summary>
    /// True while OnProfile is attached to UserChanged. It prevents a second subscription and makes
    /// StopListening harmless to call twice, as happens when OnProfile hides the screen.
    /// </summary>
    private bool _subscribed;


    public SignInContext Context { get; private set; } = new();

    public InputField referralCode { get; private set; } = null!;

    public InputField nameIn { get; private set; } = null!;

    public Dropdown stateDropdown { get; private set; } = null!;

    /// <summary>The date of birth, DD/MM/YYYY; the service refuses anyone under 18.</summary>
    public InputField dobIn { get; private set; } = null!;

    public Toggle tcAcceptToggle { get; private set; } = null!;

    public Toggle referralToggle { get; private set; } = null!;

    public Button signUpButton { get; private set; } = null!;

    /// <summary>The form handed over by the OTP screen; cleared when the screen closes.</summary>
    public Dictionary<string, string> data { get; private set; } = [];

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>Builds the screen (hidden) under <paramref name="parent"/>.</summary>
    public static ReferralView Create(Node parent, SignInContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        (Node panel, Node card) = SignInWidgets.Modal(parent, NodeName, "Create your account", 1230);
        ReferralView view = panel.AddBehaviour(new ReferralView { Context = context });
        SignInWidgets.Text(card, "NameCaption", "Full name", 130, 50, 34);
        view.nameIn = SignInWidgets.Input(card, "NameInput", "Your full name", 185, ContentType.Standard, 60, SignInWidgets.CardWidth - 220);
        SignInWidgets.Hint(card, "FullNameHintButton", 185).Clicked += view.fullNameHintOpen;
        SignInWidgets.Text(card, "StateCaption", "State", 315, 50, 34);
        Node stateFrame = SignInWidgets.At(card.AddChild("StateDropdown"), 60, 370, SignInWidgets.CardWidth - 120, 110);
        view.stateDropdown = stateFrame.AddBehaviour(new Dropdown { FontSize = 42, TextColour = Ludo.Client.Ui.Kit.UiColours.Ink, OptionHeight = 90 });
        SignInWidgets.Text(card, "DobCaption", "Date of birth (you must be 18 or older)", 500, 50, 34);
        view.dobIn = SignInWidgets.Input(card, "DobInput", "DD/MM/YYYY", 555, ContentType.Date, 10);
        view.referralToggle = SignInWidgets.CheckBox(card, "ReferralToggle", "I have a referral code", 680, on: false);
        view.referralCode = SignInWidgets.Input(card, "ReferralInput", "Referral code", 770, ContentType.Alphanumeric, 20, SignInWidgets.CardWidth - 220);
        SignInWidgets.Hint(card, "ReferralHintButton", 770).Clicked += view.referralCodeHintOpen;
        view.tcAcceptToggle = SignInWidgets.CheckBox(card, "RegisterTermsToggle", "I accept the terms & conditions", 910, on: false);
        view.signUpButton = SignInWidgets.Button(card, "RegisterButton", "Sign up", "Green", 1020);
        // Starts disabled because the name is empty; onNameChange enables it.
        view.signUpButton.Interactable = false;

        view.nameIn.ValueChanged += view.onNameChange;
        view.referralToggle.ValueChanged += view.referralToggleChange;
        view.signUpButton.Clicked += view.signUp;
        // Applies the unticked state by hand so that the referral field starts hidden, matching
        // the box created with on: false.
        view.referralToggleChange(false);
        return view;
    }

    /// <summary>Shows the screen with the OTP screen's <paramref name="form"/>.</summary>
    public static void open(Stage? stage, IReadOnlyDictionary<string, string> form, bool enable)
    {
        if (On(stage) is not { } view)
        {
            return;
        }

        // Copied so that the screen owns its form and later changes to the caller's dictionary do
        // not reach it. It is set before activation, so the form is ready when the screen appears.
        view.data = new Dictionary<string, string>(form);
        view.Node.SetActive(enable);
    }

    protected override void OnStart()
    {
        // Fills in a referral code already stored on the device, so the player need not type it.
        referralCode.Text = Stage?.Preferences.GetString(Constants.PKeys.ReferCode) ?? string.Empty;
        stateDropdown.SetOptions(IndianStates.All);
        // Index 0 is what signUp treats as "no state chosen", so the first entry of
        // IndianStates.All can never be registered and must not be a real state.
        stateDropdown.SetValueWithoutNotify(0);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (!_subscribed)
        {
            Context.Player.UserChanged += OnProfile;
            _subscribed = true;
        }
    }

    protected override void OnDisabled()
    {
        StopListening();
        // Drops the number, code and OTP with the screen, so a later registration starts from the
        // form its own open call supplies.
        data = [];
    }

    public void hide() => Node.SetActive(false);

    /// <summary>
    /// Only a blank name disables the button; the other fields are checked on pressing it, so the
    /// player gets a message saying what is missing.
    /// </summary>
    public void onNameChange(string text) => signUpButton.Interactable = text.Trim().Length > 0;

    /// <summary>
    /// Shows or hides the field's parent and leaves the text alone; signUp reads the field
    /// whichever way the box is set.
    /// </summary>
    public void referralToggleChange(bool on) => referralCode.Node.Parent?.SetActive(on);

    public void fullNameHintOpen() => HintView.On(Stage)?.show(SignInTexts.FullNameHint, 2);

    public void referralCodeHintOpen() => HintView.On(Stage)?.show(SignInTexts.ReferralHint, 2);

    /// <summary>
    /// Checks name, state, date of birth and terms in that order and stops at the first failure, so
    /// the player sees one message at a time. The loader appears only once a request is certain to
    /// be made.
    /// </summary>
    public void signUp()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        if (nameIn.Text.Trim().Length == 0)
        {
            MessageView.On(Stage)?.show(SignInTexts.EnterFullName, true);
            return;
        }

        if (stateDropdown.Value == 0)
        {
            MessageView.On(Stage)?.show(SignInTexts.ChooseState, true);
            return;
        }

        // Tests only that the text can be read as a date; an age below the limit is turned down by
        // the service and comes back through OnRegistered as a refusal.
        if (AgeRule.Parse(dobIn.Text) is null)
        {
            MessageView.On(Stage)?.show(AgeRule.EnterDateOfBirth, true);
            return;
        }

        if (!tcAcceptToggle.IsOn)
        {
            MessageView.On(Stage)?.show(SignInTexts.AcceptOurTerms, true);
            return;
        }

        if (Context.Api() is not { } api)
        {
            return;
        }

        LoaderView.On(Stage)?.show(SignInTexts.PleaseWait);
        string agent = Stage?.Preferences.GetString(Constants.PKeys.AgentCode) ?? string.Empty;
        // Built on a copy of data, so a refused attempt leaves the OTP screen's entries intact for
        // the next press. An entry set here replaces one of the same key in the copy.
        Dictionary<string, string> form = new(data)
        {
            ["fullName"] = nameIn.Text,
            ["deviceId"] = Context.Device?.DeviceUniqueIdentifier ?? string.Empty,
            ["deviceType"] = Context.PlatformName,
            ["refferBy.id"] = ReferrerId(referralCode.Text),
            ["agent.id"] = agent.Length > 0 ? agent : NoReferrer,
            ["state"] = stateDropdown.SelectedText,
            ["dob"] = dobIn.Text.Trim(),
        };
        api.registrationWithMobile(form, OnRegistered, OnError);
    }

    /// <summary>The referral text as a player id; "1" (nobody) when it is not a number or is 0.</summary>
    public static string ReferrerId(string text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long id) && id != 0
            ? id.ToString(CultureInfo.InvariantCulture)
            : NoReferrer;

    private void OnRegistered(string text)
    {
        if (WebJson.TryRead<ApiBase>(text) is not { } reply)
        {
            return;
        }

        // A refusal leaves the screen open with its inputs, so the player can correct them and
        // press again.
        if (!reply.status)
        {
            MessageView.On(Stage)?.show(reply.message ?? string.Empty, true);
            LoaderView.On(Stage)?.hide();
            return;
        }

        // Only a JSON string is accepted as a token; with other data no login is started. The
        // token is stored first because autoLogin is called without one.
        if (reply.data is { } token && token.GetValueKind() == System.Text.Json.JsonValueKind.String)
        {
            LoaderView.On(Stage)?.show(SignInTexts.PleaseWait);
            Stage?.Preferences.SetString(Constants.PKeys.ACCESS_TOKEN, token.GetValue<string>());
            Context.Session()?.autoLogin();
        }

        LoaderView.On(Stage)?.hide();
    }

    private void OnError(string error)
    {
        MessageView.On(Stage)?.show(error, true);
        LoaderView.On(Stage)?.hide();
    }

    private void OnProfile(User? user)
    {
        // A change to no user is not a sign-in, so the screen keeps listening.
        if (user is null)
        {
            return;
        }

        // Detached before the calls below, so another profile update cannot report the referral a
        // second time.
        StopListening();
        Context.Api()?.referralInstall(user.id);
        hide();
    }

    private void StopListening()
    {
        if (_subscribed)
        {
            Context.Player.UserChanged -= OnProfile;
        }

        _subscribed = false;
    }
}
