/*
 * Checks the retyped password locally, sends the old and new passwords over the player's game
 * session and shows the server's answer. Open reuses the dialog found on the stage or has Create
 * build it, then show() activates it; enabling empties the inputs and subscribes OnReply to the
 * session. changePasswordSubmit puts up the loader and sends the request, and OnReply takes the
 * loader down, hides the dialog on success and shows the message. Disabling drops the subscription
 * again, with _listening recording whether there is one.
 */
using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Account.Profile;

/// <summary>
/// The change-password dialog: the current password and the new one twice, sent to the game server as
/// "PasswordChangeRequest"; the server signs every other session of the player out when it succeeds.
/// </summary>
public sealed class ChangePasswordView : SingleInstance<ChangePasswordView>
{
    public const string NodeName = "ChangePasswordPanel";

    /// <summary>
    /// True while OnReply is subscribed. It stays false when there was no session at enabling time,
    /// so the next enable tries again.
    /// </summary>
    private bool _listening;

    public WalletContext Context { get; private init; } = null!;

    public InputField oldPassword { get; private set; } = null!;

    public InputField newPassword { get; private set; } = null!;

    public InputField retypePassword { get; private set; } = null!;

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>Opens the dialog, building it the first time.</summary>
    public static ChangePasswordView Open(WalletContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        ChangePasswordView view = On(context.Stage) ?? Create(context);
        view.show();
        return view;
    }

    private static ChangePasswordView Create(WalletContext context)
    {
        (Node panel, Node card) = context.Modal(NodeName, "Change password", 860);
        // The inputs are assigned only after the behaviour is attached, and OnEnabled writes to
        // them, so OnEnabled must not run before these assignments are done.
        ChangePasswordView view = panel.AddBehaviour(new ChangePasswordView { Context = context });
        SignInWidgets.Close(card).Clicked += view.backButton;
        view.oldPassword = SignInWidgets.Input(card, "OldPasswordInput", "Old password", 150, ContentType.Password, 128);
        view.newPassword = SignInWidgets.Input(card, "NewPasswordInput", "New password", 290, ContentType.Password, 128);
        view.retypePassword = SignInWidgets.Input(card, "RetypePasswordInput", "Retype password", 430, ContentType.Password, 128);
        SignInWidgets.Button(card, "ChangePasswordSubmitButton", "Change password", "Green", 620).Clicked += view.changePasswordSubmit;
        return view;
    }

    public void show()
    {
        SoundManager.On(Stage)?.popUpMusic();
        Node.SetActive(true);
        Node.PopIn(0.8f);
    }

    public void hide() => Node.SetActive(false);

    /// <summary>
    /// Leaves through the PopOut animation, whereas hide() switches the node off at once, as
    /// OnReply does after a successful change.
    /// </summary>
    public void backButton()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        Node.PopOut();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        oldPassword.Text = "";
        newPassword.Text = "";
        retypePassword.Text = "";
        // Opened several times, the dialog still handles each reply once.
        if (!_listening && Context.Session() is { } session)
        {
            session.PasswordChangeResponseEventer += OnReply;
            _listening = true;
        }
    }

    protected override void OnDisabled()
    {
        if (_listening && Context.Session() is { } session)
        {
            session.PasswordChangeResponseEventer -= OnReply;
        }

        _listening = false;
    }

    protected override void OnDestroyed()
    {
        // Destroying unsubscribes the same way as disabling. If OnDisabled has already run,
        // _listening is false and this call changes nothing.
        OnDisabled();
        base.OnDestroyed();
    }

    public void changePasswordSubmit()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        // The comparison is exact and untrimmed, so "abc1" and "abc1 " differ. A mismatch is
        // reported before the connection is looked at or anything is sent.
        if (newPassword.Text != retypePassword.Text)
        {
            MessageView.On(Stage)?.show(AccountTexts.PasswordsDiffer, true);
            return;
        }

        // Comparing with true folds three cases into one: no session, a session whose kxs is null,
        // and a link that reports itself down.
        if (Context.Session() is not { } session || session.kxs?.isConnected() != true)
        {
            MessageView.On(Stage)?.show(AccountTexts.NotConnected, true);
            return;
        }

        LoaderView.On(Stage)?.show(AccountTexts.PleaseWait);
        var param = new KXObject();
        param.PutUtfString(ProtocolKeys.OldPassword, oldPassword.Text);
        param.PutUtfString(ProtocolKeys.NewPassword, newPassword.Text);
        session.changePasswordRequest(param);
    }

    private void OnReply(KXObject param)
    {
        LoaderView.On(Stage)?.hide();
        // An unreadable reply is replaced by a blank Responce, so the lines below need no null
        // check on the reply itself.
        Responce reply = MatchJson.TryRead(param.ToString(), out Responce? read) ? read! : new Responce();
        if (reply.Status)
        {
            hide();
        }

        MessageView.On(Stage)?.show(reply.Message ?? "", true);
    }
}
