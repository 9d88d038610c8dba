/*
 * Walks a player through password recovery inside one modal that is built on first use and then
 * reused for the same stage. Open finds or creates the view and calls show, which returns it to
 * the e-mail step. submitEmail and submitCode gather the fields and hand them to Post, which sends
 * the form and, on a successful reply, runs the caller's action: the first reveals the code step,
 * the second closes the dialog. The active step node is the only record of progress, and Step
 * switches the two together.
 */
using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Net.Web;
using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Account.Password;

/// <summary>
/// The password-reset dialog of the sign-in panel, in two steps: the e-mail address, to which the service
/// mails a single-use code; then that code with the new password typed twice.
/// </summary>
public sealed class ForgatePasswordView : SingleInstance<ForgatePasswordView>
{
    public const string NodeName = "ForgotPasswordPanel";

    /// <summary>
    /// Create assigns the step nodes and the input fields only after AddBehaviour has returned, so
    /// code running while the behaviour is being attached would still find null in them.
    /// </summary>
    private Node _emailStep = null!;
    private Node _codeStep = null!;

    public SignInContext Context { get; private init; } = new();

    public InputField email { get; private set; } = null!;

    public InputField code { get; private set; } = null!;

    public InputField newPassword { get; private set; } = null!;

    public InputField retypePassword { get; private set; } = null!;

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>True once a code was asked for, while the dialog waits for it.</summary>
    public bool AwaitingCode => _codeStep.ActiveSelf;

    /// <summary>Opens the dialog on its first step, building it the first time.</summary>
    public static ForgatePasswordView Open(Stage stage, SignInContext context)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(context);
        // The context counts only when the view is created; a later call on the same stage gets
        // the existing view with its first context.
        ForgatePasswordView view = On(stage) ?? Create(stage, context);
        view.show();
        return view;
    }

    private static ForgatePasswordView Create(Stage stage, SignInContext context)
    {
        (Node panel, Node card) = WalletContext.Modal(stage, NodeName, "Recover your password", 980);
        ForgatePasswordView view = panel.AddBehaviour(new ForgatePasswordView { Context = context });
        SignInWidgets.Close(card).Clicked += view.hide;

        view._emailStep = card.AddChild("EmailStep").Stretch();
        SignInWidgets.Text(view._emailStep, "ForgotHint", "Enter the e-mail address of your account. We will mail you a reset code.", 140, 110, 36);
        view.email = SignInWidgets.Input(view._emailStep, "ForgotEmailInput", "E-mail", 280, ContentType.Email, 120);
        SignInWidgets.Button(view._emailStep, "SendResetCodeButton", "Send", "Green", 440).Clicked += view.submitEmail;

        // Both steps are stretched over the same card and neither is hidden here, so the view
        // needs the Step call that show makes before it is usable.
        view._codeStep = card.AddChild("CodeStep").Stretch();
        view.code = SignInWidgets.Input(view._codeStep, "ResetCodeInput", "Reset code", 150, ContentType.Alphanumeric, 32);
        view.newPassword = SignInWidgets.Input(view._codeStep, "ResetPasswordInput", "New password", 290, ContentType.Password, 128);
        view.retypePassword = SignInWidgets.Input(view._codeStep, "ResetRetypeInput", "Retype password", 430, ContentType.Password, 128);
        SignInWidgets.Button(view._codeStep, "ResetPasswordButton", "Change password", "Green", 600).Clicked += view.submitCode;
        SignInWidgets.Link(view._codeStep, "AskAgainLink", "Send the code again", 60, 780, 600).Clicked += view.askAgain;
        return view;
    }

    public void show()
    {
        SoundManager.On(Stage)?.popUpMusic();
        // Cleared here and not in Step, so askAgain returns to the first step with the typed
        // address still in place.
        email.Text = "";
        Step(codeStep: false);
        Node.PopIn(0.8f);
    }

    public void hide()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        Node.PopOut();
    }

    /// <summary>Asks the service to mail a reset code to the typed address.</summary>
    public void submitEmail()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        Post(urls => urls.FORGATE_PASSWORD_URL, new() { ["email"] = email.Text.Trim() }, () => Step(codeStep: true));
    }

    /// <summary>Sets the new password with the mailed code.</summary>
    public void submitCode()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        // Trimmed before the test, so a code of spaces alone is refused here and nothing is sent.
        if (code.Text.Trim().Length == 0)
        {
            MessageView.On(Stage)?.show(AccountTexts.EnterCode, true);
            return;
        }

        // Passwords are compared and sent untrimmed, unlike the code: "abc" and "abc " count as
        // different.
        if (newPassword.Text != retypePassword.Text)
        {
            MessageView.On(Stage)?.show(AccountTexts.PasswordsDiffer, true);
            return;
        }

        // Success deactivates the node directly instead of calling hide, which would also play the
        // click sound and the pop-out.
        Post(urls => urls.RESET_PASSWORD_URL, new() { ["code"] = code.Text.Trim(), ["password"] = newPassword.Text }, () => Node.SetActive(false));
    }

    public void askAgain() => Step(codeStep: false);

    /// <summary>
    /// Switching in either direction empties the code and both passwords, so neither a reopened
    /// dialog nor a request for another code starts with old entries.
    /// </summary>
    private void Step(bool codeStep)
    {
        _emailStep.SetActive(!codeStep);
        _codeStep.SetActive(codeStep);
        code.Text = "";
        newPassword.Text = "";
        retypePassword.Text = "";
    }

    // Every answer ends the loader with a message; a success also moves the dialog on.
    private void Post(Func<SiteUrls, string> url, Dictionary<string, string> form, Action succeeded)
    {
        // Tested before the loader is shown, since without a web client no callback would ever
        // hide it.
        if (Context.Web() is not { } web)
        {
            return;
        }

        LoaderView.On(Stage)?.show(AccountTexts.PleaseWait);
        web.wsPost(url(web.Urls), form, text =>
        {
            LoaderView.On(Stage)?.hide();
            ApiBase? reply = WebJson.TryRead<ApiBase>(text);
            // A null reply fails this pattern just as a false status does, so the dialog stays on
            // its step; the message below then falls back to NoReply if the reply or its text is
            // null.
            if (reply is { status: true })
            {
                succeeded();
            }

            MessageView.On(Stage)?.show(reply?.message ?? AccountTexts.NoReply, true);
        }, error =>
        {
            LoaderView.On(Stage)?.hide();
            MessageView.On(Stage)?.show(error, true);
        });
    }
}
