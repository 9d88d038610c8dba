using Ludo.Client.Account.SignIn;
using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Account.SocialSignIn;

/// <summary>
/// Asks for the date of birth when a provider's account is new to the game server, which makes an account only for
/// an adult; the typed date goes back with the same registration.
/// </summary>
public sealed class BirthDatePrompt : Behaviour
{
    public const string NodeName = "SocialDobPanel";

    private Action<string> _continue = _ => { };

    public InputField dobIn { get; private set; } = null!;

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>Builds the prompt (hidden) under <paramref name="parent"/>; <paramref name="onDate"/> gets the typed date.</summary>
    public static BirthDatePrompt Create(Node parent, Action<string> onDate)
    {
        (Node panel, Node card) = SignInWidgets.Modal(parent, NodeName, "Your date of birth", 560);
        BirthDatePrompt prompt = panel.AddBehaviour(new BirthDatePrompt { _continue = onDate });
        // A player who would rather not sign up this way goes back to the sign-in panel.
        SignInWidgets.Close(card).Clicked += prompt.hide;
        SignInWidgets.Text(card, "SocialDobCaption", "You must be 18 or older to play.", 130, 50, 34);
        prompt.dobIn = SignInWidgets.Input(card, "SocialDobInput", "DD/MM/YYYY", 200, ContentType.Date, 10);
        SignInWidgets.Button(card, "SocialDobContinueButton", "Continue", "Green", 360).Clicked += prompt.OnContinue;
        return prompt;
    }

    public void show()
    {
        dobIn.Text = string.Empty;
        Node.SetActive(true);
        Node.PopIn();
    }

    public void hide() => Node.SetActive(false);

    private void OnContinue()
    {
        if (AgeRule.Parse(dobIn.Text) is null)
        {
            MessageView.On(Stage)?.show(AgeRule.EnterDateOfBirth, true);
            return;
        }

        hide();
        _continue(dobIn.Text.Trim());
    }
}
