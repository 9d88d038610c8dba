using Ludo.Client.Account.SignIn;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Platform;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Engine.Nodes;
using Ludo.Engine.Routines;
using Ludo.Protocol.Messages;
using Ludo.Protocol.Web;

namespace Ludo.Client.Account.SocialSignIn;

/// <summary>
/// The Google and Facebook buttons of the sign-in panel: the platform signs the player in with the provider,
/// then the account registers over the game server ("_register" with the provider's signed identity) at
/// once when the link is up, or on the next connection. A Google account is first checked with "hassocial". An account
/// new to the server needs the player's date of birth: when the server asks for it, the prompt does, and the same
/// registration goes again with it.
/// </summary>
public sealed class SocialSignInButtons : Behaviour
{
    public const string Google = "GOOGLE";
    public const string Facebook = "FACEBOOK";
    public const string FacebookFailed = "Facebook login failed";

    /// <summary>Sent as the realtime password of a provider's account, which has none.</summary>
    public const string PlaceholderPassword = "social-sign-in";

    private SignInContext _context = new();
    private ServerManager? _listening;
    private BirthDatePrompt _birthDate = null!;

    // The registration last sent and not answered yet, to send again with a date of birth.
    private (SocialAccount Account, string Kind, string UserName)? _sent;

    /// <summary>The Google account signed in and not registered yet.</summary>
    public SocialAccount? googleUser { get; private set; }

    /// <summary>The Facebook account signed in and not registered yet.</summary>
    public SocialAccount? facebookUser { get; private set; }

    /// <summary>Puts the two buttons on the sign-in panel's card at <paramref name="y"/>; nothing without a platform sign-in.</summary>
    public static SocialSignInButtons? Add(Node panel, Node card, float y, SignInContext context)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(context);
        if (context.Social is null)
        {
            return null;
        }

        SocialSignInButtons buttons = panel.AddBehaviour(new SocialSignInButtons { _context = context });
        buttons._birthDate = BirthDatePrompt.Create(panel, buttons.RegisterWithBirthDate);
        float width = (SignInWidgets.CardWidth - 150) / 2;
        SignInWidgets.Button(card, "GoogleButton", "Google", "Orange", y, width).Clicked += buttons.googleLogin;
        SignInWidgets.Button(card, "FacebookButton", "Facebook", "Blue", y, width, 90 + width).Clicked += buttons.faceBookLogIn;
        return buttons;
    }

    public void googleLogin()
    {
        LoaderView.On(Stage)?.show(SignInTexts.PleaseWait);
        _context.Social!.SignIn(Google, OnGoogle, Refused);
    }

    public void faceBookLogIn()
    {
        LoaderView.On(Stage)?.show(SignInTexts.PleaseWait);
        _context.Social!.SignIn(Facebook, OnFacebook, _ => Refused(FacebookFailed));
    }

    protected override void OnEnabled()
    {
        if (_context.Session() is { } session)
        {
            session.signUpEventer += OnRegistered;
        }
    }

    protected override void OnDisabled()
    {
        if (_context.Session() is { } session)
        {
            session.signUpEventer -= OnRegistered;
        }

        StopListening();
    }

    private void OnGoogle(SocialAccount account)
    {
        googleUser = account;
        Listen();
        if (!Connected() || _context.Web() is not { } web)
        {
            return;
        }

        web.wsPost(web.Urls.HAS_SOCIAL, new Dictionary<string, string> { ["SOCIAL_ID"] = account.Email }, text =>
        {
            if (WebJson.TryRead<ApiBase>(text) is { status: true })
            {
                Register(account, Google, account.Email);
                return;
            }

            LoaderView.On(Stage)?.hide();
        }, Refused);
    }

    private void OnFacebook(SocialAccount account)
    {
        facebookUser = account;
        Listen();
        if (Connected())
        {
            Register(account, Facebook, account.Id);
        }
    }

    // The link came back: a pending account registers without the "hassocial" check.
    private void OnConnection(KXObject _)
    {
        if (googleUser is { } google)
        {
            LoaderView.On(Stage)?.show(SignInTexts.PleaseWait);
            Register(google, Google, google.Email);
        }
        else if (facebookUser is { } facebook)
        {
            LoaderView.On(Stage)?.show(SignInTexts.PleaseWait);
            Register(facebook, Facebook, facebook.Id);
        }

        StopListening();
    }

    private void OnRegistered(KXObject reply)
    {
        StopListening();
        LoaderView.On(Stage)?.hide();
        googleUser = null;
        facebookUser = null;
        if (_sent is not null && !reply.GetBool("status") && reply.GetUtfString("message") == AgeRule.EnterDateOfBirth)
        {
            StartRoutine(AskBirthDate());
            return;
        }

        _sent = null;
    }

    // The prompt asks what the refusal says: once every handler of the refusal has run (the lobby's shows its message),
    // the prompt takes the message's place, which would read as an error the player never made.
    private IEnumerable<Wait> AskBirthDate()
    {
        yield return Wait.EndOfFrame;
        MessageView.On(Stage)?.hide();
        _birthDate.show();
    }

    private void RegisterWithBirthDate(string dob)
    {
        if (_sent is { } sent)
        {
            LoaderView.On(Stage)?.show(SignInTexts.PleaseWait);
            Register(sent.Account, sent.Kind, sent.UserName, dob);
        }
    }

    private void Register(SocialAccount account, string kind, string userName, string dob = "")
    {
        _sent = (account, kind, userName);
        var param = new KXObject();
        param.PutUtfString("email", account.Email);
        param.PutUtfString("fullName", account.DisplayName);
        param.PutUtfString("image", account.PhotoUrl);
        param.PutUtfString("socialId", account.Id);
        param.PutUtfString("socialType", kind);
        param.PutUtfString("accessToken", account.IdToken);
        param.PutUtfString("deviceId", _context.Device?.DeviceUniqueIdentifier ?? "");
        param.PutUtfString("refferId", Stage?.Preferences.GetString(Constants.PKeys.ReferCode) ?? "");
        param.PutUtfString("agentId", Stage?.Preferences.GetString(Constants.PKeys.AgentCode) ?? "");
        if (dob.Length > 0)
        {
            param.PutUtfString("dob", dob);
        }

        _context.Session()?.signUp(Lobbies.LudoLobby, userName, PlaceholderPassword, param);
    }

    private void Refused(string reason)
    {
        LoaderView.On(Stage)?.hide();
        MessageView.On(Stage)?.show(reason, true);
    }

    private bool Connected() => _context.Session()?.kxs?.isConnected() == true;

    private void Listen()
    {
        if (_listening is null && _context.Session() is { } session)
        {
            session.OnConnectionEventer += OnConnection;
            _listening = session;
        }
    }

    private void StopListening()
    {
        _listening?.OnConnectionEventer -= OnConnection;
        _listening = null;
    }
}
