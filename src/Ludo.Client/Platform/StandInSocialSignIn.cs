using System.Text;
using System.Text.Json;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Net.Web;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Platform;

/// <summary>
/// The desktop's stand-in for a provider's sign-in: a panel that plays the provider's part, asking for the
/// account's e-mail and name, and has the local web service sign that identity as the provider would. The
/// game server then checks the signature as it checks a real provider's.
/// </summary>
public sealed class StandInSocialSignIn(Stage stage, Func<WebRequests?> web) : ISocialSignIn
{
    public const string NodeName = "SocialStandInPanel";
    public const string Unavailable = "This sign-in is not available right now.";

    public void SignIn(string provider, Action<SocialAccount> signedIn, Action<string> failed)
    {
        ArgumentNullException.ThrowIfNull(provider);
        ArgumentNullException.ThrowIfNull(signedIn);
        ArgumentNullException.ThrowIfNull(failed);
        stage.SceneRoot.Child(NodeName)?.Destroy();
        string name = provider == "FACEBOOK" ? "Facebook" : "Google";
        // On top of everything, the loader included, as a provider's own screen covers the app.
        (Node panel, Node card) = SignInWidgets.Modal(stage.SceneRoot, NodeName, "Sign in with " + name, 760);
        SignInWidgets.Text(card, "StandInNote", "A stand-in for " + name + " on this computer", 130, 60, 34);
        InputField email = SignInWidgets.Input(card, "StandInEmailInput", "E-mail", 220, ContentType.Email, 100);
        InputField fullName = SignInWidgets.Input(card, "StandInNameInput", "Full name", 360, ContentType.Standard, 50);
        float half = (SignInWidgets.CardWidth - 150) / 2;
        Button go = SignInWidgets.Button(card, "StandInContinueButton", "Continue", "Green", 540, half);
        Button cancel = SignInWidgets.Button(card, "StandInCancelButton", "Cancel", "Red", 540, half, 90 + half);
        cancel.Clicked += panel.Destroy;
        go.Clicked += () =>
        {
            panel.Destroy();
            Ask(provider, email.Text.Trim(), fullName.Text.Trim(), signedIn, failed);
        };
        panel.SetActive(true);
    }

    private void Ask(string provider, string email, string fullName, Action<SocialAccount> signedIn, Action<string> failed)
    {
        if (web() is not { } requests)
        {
            failed(Unavailable);
            return;
        }

        var form = new Dictionary<string, string> { ["email"] = email, ["fullName"] = fullName };
        requests.wsPost(requests.Urls.SOCIAL_STAND_IN + provider.ToLowerInvariant(), form, text =>
        {
            ApiBase? reply = WebJson.TryRead<ApiBase>(text);
            string token = reply is { status: true } && reply.data?.GetValueKind() == JsonValueKind.String ? reply.data.GetValue<string>() : "";
            if (token.Length == 0)
            {
                failed(reply?.message is { Length: > 0 } refusal ? refusal : Unavailable);
                return;
            }

            signedIn(new SocialAccount(Subject(token), email, fullName, "", token));
        }, failed);
    }

    // The account id the identity names ("sub"); only shown and sent along, the game server reads the signed token itself.
    private static string Subject(string token)
    {
        string[] parts = token.Split('.');
        if (parts.Length != 3)
        {
            return "";
        }

        try
        {
            string payload = parts[1].Replace('-', '+').Replace('_', '/');
            payload = payload.PadRight(payload.Length + ((4 - (payload.Length % 4)) % 4), '=');
            using JsonDocument claims = JsonDocument.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(payload)));
            return claims.RootElement.TryGetProperty("sub", out JsonElement sub) ? sub.GetString() ?? "" : "";
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            return "";
        }
    }
}
