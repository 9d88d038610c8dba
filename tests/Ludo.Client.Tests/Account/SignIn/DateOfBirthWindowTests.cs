using Ludo.Client.Account.SignIn;
using Ludo.Client.Account.SocialSignIn;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Tests.Support;
using Ludo.Client.Ui.Dialogs;
using Ludo.TestSupport;

namespace Ludo.Client.Tests.Account.SignIn;

/// <summary>The date-of-birth fields of the e-mail sign-up and of a new provider account's prompt, in a real window.</summary>
[Collection(nameof(DesktopWindows))]
public sealed class DateOfBirthWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [Fact]
    public async Task The_email_sign_up_and_the_provider_prompt_show_their_date_of_birth_fields()
    {
        await using var backend = await LobbyHarness.BackendAsync();
        await WindowedGame.RunAsync(display, backend, async game =>
        {
            var driver = game.Driver;
            await driver.UntilAsync(() => LogInView.On(game.Stage)?.IsShowing == true, "the sign-in panel");
            await driver.ClickAsync("SignUpLink");
            await game.SaveAsync("email-sign-up-empty.png");
            await driver.TypeIntoAsync("FullNameInput", "Meera Iyer");
            await driver.TypeIntoAsync("EmailInput", "meera.window@example.in");
            await driver.TypeIntoAsync("EmailPasswordInput", "chai-at-seven-42");
            await driver.TypeIntoAsync("EmailDobInput", "05/08/1995");
            await game.SaveAsync("email-sign-up-filled.png");
            await driver.ClickAsync("LogInButton");
            await driver.SettleAsync(0.5);

            await driver.ClickAsync("GoogleButton");
            await driver.TypeIntoAsync("StandInEmailInput", "neha.window@example.in");
            await driver.TypeIntoAsync("StandInNameInput", "Neha Verma");
            await driver.ClickAsync("StandInContinueButton");
            // The pattern fails both for a prompt not created yet and for one hidden by an
            // inactive parent, so the wait ends only when it can be seen.
            await driver.UntilAsync(() => game.Stage.Find(BirthDatePrompt.NodeName) is { ActiveInHierarchy: true }, "the date-of-birth prompt");
            await game.SaveAsync("provider-date-prompt-empty.png");
            Assert.False(MessageView.On(game.Stage)!.IsShowing);
            await driver.TypeIntoAsync("SocialDobInput", "05/08/1995");
            await game.SaveAsync("provider-date-prompt-filled.png");
            await driver.ClickAsync(BirthDatePrompt.NodeName + "/Card/CloseButton");
            // Closing hides the prompt but keeps its node on the stage; the sign-in panel stays
            // open and nobody is signed in.
            Assert.False(game.Stage.Find(BirthDatePrompt.NodeName)!.ActiveSelf);
            Assert.True(LogInView.On(game.Stage)!.IsShowing);
            Assert.Null(game.Client.Player.User);
        });
    }
}
