/*
 * Feeds invitation links to DeepLinks.Receive and reads back the referral and agent codes from the
 * preferences. The theory works on a preference store in a temporary folder; the last test uses a
 * running client's own preferences and follows the code on to the sign-up screen.
 */
using Ludo.Client.Account.SignIn;
using Ludo.Client.Model;
using Ludo.Client.Services.Links;
using Ludo.Client.Tests.Lobby;
using Ludo.Engine.Preferences;

namespace Ludo.Client.Tests.Services.Links;

/// <summary>Invitation links keep the referral and agent codes the sign-up screens send.</summary>
public sealed class DeepLinksTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("links-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// An accepted link replaces both codes, so a missing one becomes empty rather than keeping the
    /// old value. A repeated code or another scheme refuses the link and leaves both alone.
    /// "AB%2012" decodes to "AB 12", which is dropped while the link itself still counts as taken.
    /// </summary>
    [Theory]
    [InlineData("ludo://invite?code=AB12&agent=7", true, "AB12", "7")]
    [InlineData("ludo://invite?code=AB12", true, "AB12", "")]
    [InlineData("ludo://invite/open?agent=9", true, "", "9")]
    [InlineData("ludo://invite?code=AB12&code=CD34", false, "old", "old")]
    [InlineData("ludo://invite?code=AB%2012", true, "", "")]
    [InlineData("https://example.in/invite?code=AB12", false, "old", "old")]
    public void A_link_stores_both_codes_and_a_bad_one_stores_nothing(string link, bool taken, string code, string agent)
    {
        PreferenceStore preferences = PreferenceStore.Open(_folder);
        // Both codes start as "old", so an untouched preference can be told from one overwritten
        // with empty text.
        preferences.SetString(Constants.PKeys.ReferCode, "old");
        preferences.SetString(Constants.PKeys.AgentCode, "old");

        Assert.Equal(taken, DeepLinks.Receive(link, preferences));
        Assert.Equal((code, agent), (preferences.GetString(Constants.PKeys.ReferCode), preferences.GetString(Constants.PKeys.AgentCode)));
    }

    [Fact]
    public async Task An_invitation_link_fills_the_referral_code_of_the_sign_up_screen()
    {
        await using var client = await LobbyHarness.StartInLobbyAsync();
        // The link is received before signing in, so the code must wait in the preferences until
        // the screen reads it.
        Assert.True(DeepLinks.Receive("ludo://invite?code=ASHA7&agent=12", client.Host.Preferences));

        // With no full name given, the sign-in leads to the registration screen awaited next.
        await client.SignInAsync("9876510061", fullName: null);

        await client.RunUntilAsync(() => ReferralView.On(client.Host.Stage)?.Node.ActiveSelf == true, "the registration screen");
        Assert.Equal("ASHA7", ReferralView.On(client.Host.Stage)!.referralCode.Text);
    }
}
