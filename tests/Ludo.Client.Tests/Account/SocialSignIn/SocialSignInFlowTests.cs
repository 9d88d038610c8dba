using System.Diagnostics.CodeAnalysis;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Account.SocialSignIn;
using Ludo.Client.Model;
using Ludo.Client.Platform;
using Ludo.Client.Scripted;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Ui.Dialogs;

namespace Ludo.Client.Tests.Account.SocialSignIn;

/// <summary>Google and Facebook sign-in through the desktop's stand-in provider panel against the real servers.</summary>
[SuppressMessage("Design", "CA1001", Justification = "xunit disposes the harness through IAsyncLifetime.")]
public sealed class SocialSignInFlowTests : IAsyncLifetime
{
    private LobbyHarness _client = null!;

    public async Task InitializeAsync()
    {
        _client = await LobbyHarness.StartInLobbyAsync();
        await _client.RunUntilAsync(() => LogInView.On(_client.Host.Stage)?.IsShowing == true, "the sign-in panel");
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Theory]
    [InlineData("GoogleButton", "Sign in with Google")]
    [InlineData("FacebookButton", "Sign in with Facebook")]
    public async Task A_provider_account_signs_in_through_the_stand_in_and_comes_back_to_the_same_account(string button, string title)
    {
        // The first sign-in creates the account, so it passes a date of birth; the second, after
        // the log-out, passes none and must reach the same id without being asked.
        long first = await SignInAsync(button, title, ScriptedAccount.AdultDateOfBirth);
        string token = _client.Host.Preferences.GetString(Constants.PKeys.ACCESS_TOKEN);
        Assert.NotEmpty(token);
        Assert.Equal("Neha Verma", _client.Text("FullNameText"));

        _client.Host.Click("LogOutButton");
        await _client.RunUntilAsync(() => _client.ShownMessage() is not null, "the server's log-out");
        // Left open, the log-out message would still count as the shown message during the next
        // sign-in, where AskedBirthDateAsync, for one, demands that there is none.
        MessageView.On(_client.Host.Stage)!.hide();
        _client.Host.Advance(0.5);

        Assert.Equal(first, await SignInAsync(button, title));
        // The account is the same but the session is new, so the stored token must differ.
        Assert.NotEqual(token, _client.Host.Preferences.GetString(Constants.PKeys.ACCESS_TOKEN));
    }

    [Fact]
    public async Task A_stand_in_identity_the_service_refuses_ends_the_loader_with_its_reason()
    {
        _client.Host.Click("GoogleButton");
        _client.Host.TypeInto("StandInEmailInput", "not-an-address");
        _client.Host.TypeInto("StandInNameInput", "Neha Verma");
        _client.Host.Click("StandInContinueButton");

        await _client.RunUntilAsync(() => _client.ShownMessage() is not null, "the refusal");
        Assert.Equal("Please enter a valid e-mail address.", _client.ShownMessage());
        // The loader was opened with the provider panel, so a refusal has to close it as well as
        // show its reason.
        Assert.False(LoaderView.On(_client.Host.Stage)!.IsShowing);
        Assert.Null(_client.Player.User);
    }

    [Fact]
    public async Task A_new_provider_account_is_asked_its_date_of_birth_and_refused_under_18()
    {
        StandIn("GoogleButton");
        await AskedBirthDateAsync();
        // February has no 31st, so this has the right format but is no date. The message is
        // expected straight after the click, with no wait for a server answer.
        _client.Host.TypeInto("SocialDobInput", "31/02/2000");
        _client.Host.Click("SocialDobContinueButton");
        Assert.Equal(Protocol.Web.AgeRule.EnterDateOfBirth, _client.ShownMessage());
        MessageView.On(_client.Host.Stage)!.hide();
        _client.Host.Advance(0.5);

        // The refused date is still in the field and has to be emptied before another is typed.
        _client.Host.Find<Engine.UI.InputField>("SocialDobInput").Text = "";
        // A real date this time, under 18 until 2038, so the test holds only until then. Its
        // refusal is waited for, unlike the one for the impossible date.
        _client.Host.TypeInto("SocialDobInput", "01/01/2020");
        _client.Host.Click("SocialDobContinueButton");
        await _client.RunUntilAsync(() => _client.ShownMessage() is not null, "the refusal");
        Assert.Equal(Protocol.Web.AgeRule.UnderAge, _client.ShownMessage());
        Assert.Null(_client.Player.User);
        Assert.False(LoaderView.On(_client.Host.Stage)!.IsShowing);
    }

    /// <summary>Signs in through the stand-in; a <paramref name="dob"/> answers the date-of-birth prompt a new account brings.</summary>
    private async Task<long> SignInAsync(string button, string title, string? dob = null)
    {
        // StandIn does its clicking and typing inside this assertion, so removing the check would
        // also remove the sign-in.
        Assert.Equal(title, StandIn(button));
        if (dob is not null)
        {
            await AskedBirthDateAsync();
            _client.Host.TypeInto("SocialDobInput", dob);
            _client.Host.Click("SocialDobContinueButton");
        }

        await _client.RunUntilAsync(() => _client.Player.User is not null, "the provider account's profile");
        _client.Host.Step();
        // A provider account may be offered mobile verification on reaching the lobby; it is
        // closed if present so that it does not cover what the test clicks next.
        MobileVerification.On(_client.Host.Stage)?.hide();
        Assert.False(LogInView.On(_client.Host.Stage)!.IsShowing);
        Assert.False(LoaderView.On(_client.Host.Stage)!.IsShowing);
        return _client.Player.User!.id;
    }

    /// <summary>Opens the provider's stand-in panel by <paramref name="button"/>, fills it and continues; returns the panel's title.</summary>
    private string StandIn(string button)
    {
        _client.Host.Click(button);
        string title = _client.Text(StandInSocialSignIn.NodeName + "/Card/Title");
        // The loader must already show while the provider panel is open, before any identity has
        // been sent.
        Assert.True(LoaderView.On(_client.Host.Stage)!.IsShowing);
        _client.Host.TypeInto("StandInEmailInput", "neha.verma@example.in");
        _client.Host.TypeInto("StandInNameInput", "Neha Verma");
        _client.Host.Click("StandInContinueButton");
        return title;
    }

    /// <summary>The server asked for the date of birth of a new account: the prompt asks it, with no refusal message over it.</summary>
    private async Task AskedBirthDateAsync()
    {
        await _client.RunUntilAsync(() => _client.Host.Stage.Find(BirthDatePrompt.NodeName) is { ActiveInHierarchy: true }, "the date-of-birth prompt");
        _client.Host.Advance(0.5);
        // Time is advanced first so that a message opening late over the prompt would be caught
        // too.
        Assert.Null(_client.ShownMessage());
    }
}
