/*
 * Builds the e-mail registration panel and sends what is typed in it through the realtime session.
 * Create lays out the card and wires its buttons while the panel is inactive; show then activates
 * it, which runs OnEnabled and resets the inputs. Sign up stops at an unreadable date of birth,
 * otherwise packs the fields with the device id and stored agent code and calls signUp. The login
 * link swaps this panel for loginPanel, which must be assigned from outside after Create.
 */
using Ludo.Client.Model;
using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Messages;
using Ludo.Protocol.Web;

namespace Ludo.Client.Account.SignIn;

/// <summary>
/// The e-mail registration panel: sends the typed details to the game server's registration as they are, once the
/// date of birth reads as a date (the server refuses anyone under 18).
/// </summary>
public sealed class SignUpView : Behaviour
{
    public const string NodeName = "SignUpPanel";

    /// <summary>
    /// Stays true for the life of the view, so the stored referral code is filled in on the first
    /// opening only; later openings start with that field empty.
    /// </summary>
    private bool _openedBefore;

    public SignInContext Context { get; private set; } = new();

    public InputField userName { get; private set; } = null!;

    public InputField emailId { get; private set; } = null!;

    public InputField password { get; private set; } = null!;

    /// <summary>The date of birth, DD/MM/YYYY.</summary>
    public InputField dobIn { get; private set; } = null!;

    public InputField reffer { get; private set; } = null!;

    /// <summary>The sign-in panel its login link returns to.</summary>
    public LogInView? loginPanel { get; set; }

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>Builds the panel (hidden) under <paramref name="parent"/>.</summary>
    public static SignUpView Create(Node parent, SignInContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        (Node panel, Node card) = SignInWidgets.Modal(parent, NodeName, "Sign up with e-mail", 1130);
        // Attached while the panel is inactive: OnEnabled writes to the inputs, which are still
        // null until the lines below assign them.
        SignUpView view = panel.AddBehaviour(new SignUpView { Context = context });
        // Rows are 130 apart and each input is 110 high, leaving a gap of 20; the last ends at 670
        // + 110 = 780, above the button at 820.
        view.userName = SignInWidgets.Input(card, "FullNameInput", "Full name", 150, ContentType.Standard, 60);
        view.emailId = SignInWidgets.Input(card, "EmailInput", "E-mail", 280, ContentType.Email, 80);
        view.password = SignInWidgets.Input(card, "EmailPasswordInput", "Password", 410, ContentType.Password, 40);
        view.dobIn = SignInWidgets.Input(card, "EmailDobInput", "Date of birth (DD/MM/YYYY), 18+", 540, ContentType.Date, 10);
        view.reffer = SignInWidgets.Input(card, "EmailReferralInput", "Referral code (optional)", 670, ContentType.Alphanumeric, 20);
        SignInWidgets.Button(card, "EmailSignUpButton", "Sign up", "Green", 820).Clicked += view.OnSignUpClick;
        SignInWidgets.Link(card, "LogInButton", "Already registered? Login", 170, 990, 600).Clicked += view.OnLogInClick;
        return view;
    }

    public void show()
    {
        Node.SetActive(true);
        Node.PopIn();
    }

    public void hide() => Node.SetActive(false);

    protected override void OnEnabled()
    {
        userName.Text = string.Empty;
        emailId.Text = string.Empty;
        password.Text = string.Empty;
        dobIn.Text = string.Empty;
        reffer.Text = string.Empty;
        if (!_openedBefore)
        {
            _openedBefore = true;
            reffer.Text = Stage?.Preferences.GetString(Constants.PKeys.ReferCode) ?? string.Empty;
        }
    }

    public void OnSignUpClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        // Only readability is checked here, not age; on failure nothing is sent and the typed
        // values stay for correction.
        if (AgeRule.Parse(dobIn.Text) is null)
        {
            MessageView.On(Stage)?.show(AgeRule.EnterDateOfBirth, true);
            return;
        }

        var param = new KXObject();
        param.PutUtfString("email", emailId.Text);
        param.PutUtfString("fullName", userName.Text);
        param.PutUtfString("refferId", reffer.Text);
        param.PutUtfString("deviceId", Context.Device?.DeviceUniqueIdentifier ?? string.Empty);
        param.PutUtfString("agentId", Stage?.Preferences.GetString(Constants.PKeys.AgentCode) ?? string.Empty);
        param.PutUtfString("dob", dobIn.Text.Trim());
        // The e-mail doubles as the login name, while the password travels only as an argument,
        // never in param.
        Context.Session()?.signUp(Lobbies.LudoLobby, emailId.Text, password.Text, param);
        LoaderView.On(Stage)?.show(SignInTexts.PleaseWait);
    }

    public void OnLogInClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        hide();
        loginPanel?.show();
    }
}
