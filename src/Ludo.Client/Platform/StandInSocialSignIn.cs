using System.Numerics;
using System.Text;
using System.Text.Json;

using Ludo.Client.Net.Web;
using Ludo.Client.Ui.Kit;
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
        Node panel = stage.SceneRoot.AddChild(NodeName).Stretch();
        UiKit.AddBackdrop(panel);
        Image card = UiKit.AddImage(panel, "Card", SpriteNames.DialogPanel);
        card.BlocksPointer = true;
        card.Node.Place(new Vector2(0.5f, 0.5f), new Vector2(940, 820));
        string name = provider == "FACEBOOK" ? "Facebook" : "Google";
        UiKit.AddLabel(card.Node, "Title", "Sign in with " + name, 56, UiColours.Ink, bold: true).Node.Place(new Vector2(0.5f, 0f), new Vector2(860, 80), new Vector2(0, 40));
        UiKit.AddLabel(card.Node, "StandInNote", "A stand-in for " + name + " on this computer", 34, UiColours.InkSoft).Node
            .Place(new Vector2(0.5f, 0f), new Vector2(820, 60), new Vector2(0, 130));
        InputField email = Field(card.Node, "StandInEmailInput", "E-mail", 220, ContentType.Email);
        InputField fullName = Field(card.Node, "StandInNameInput", "Full name", 360, ContentType.Standard);
        Button go = UiKit.AddButton(card.Node, "StandInContinueButton", "Continue", "Green", new Vector2(400, 130), 50);
        go.Node.Place(new Vector2(0.5f, 1f), new Vector2(400, 130), new Vector2(-220, -60));
        Button cancel = UiKit.AddButton(card.Node, "StandInCancelButton", "Cancel", "Red", new Vector2(400, 130), 50);
        cancel.Node.Place(new Vector2(0.5f, 1f), new Vector2(400, 130), new Vector2(220, -60));
        cancel.Clicked += panel.Destroy;
        go.Clicked += () =>
        {
            panel.Destroy();
            Ask(provider, email.Text.Trim(), fullName.Text.Trim(), signedIn, failed);
        };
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

    private static InputField Field(Node card, string name, string placeholder, float y, ContentType type)
    {
        Image frame = UiKit.AddImage(card, name + "Frame", "Panel/Input");
        frame.Node.Place(new Vector2(0.5f, 0f), new Vector2(820, 110), new Vector2(0, y));
        return frame.Node.AddChild(name).Stretch(6, 6, 6, 6).AddBehaviour(new InputField
        {
            Placeholder = placeholder,
            ContentType = type,
            CharacterLimit = 100,
            FontSize = 44,
            TextColour = UiColours.Ink,
            BackgroundColour = Colour.White.WithAlpha(0f),
        });
    }
}
