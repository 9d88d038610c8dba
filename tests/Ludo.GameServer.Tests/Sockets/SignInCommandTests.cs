/*
 * Drives the account commands of a running server over TCP: sign-up, login, logout, password
 * change and reset, profile update and social registration. Each test starts its own host with an
 * empty database, connects through ConnectedAsync and sends requests through small helpers that
 * return the server's reply. Results are then checked twice where it matters, in the reply and in
 * the host's shared data. Helpers for commands with a separate error reply wait for either
 * outcome, so a refusal comes back as a value to assert on.
 */
using System.Text.RegularExpressions;
using Ludo.Data.Accounts;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Sessions;
using Ludo.Protocol;
using Ludo.Protocol.Messages;
using Ludo.WebService.SocialSignIn;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.GameServer.Tests.Sockets;

public partial class SignInCommandTests
{
    /// <summary>
    /// Registration_refusals_say_why_and_create_nothing relies on this address not being registered
    /// earlier in that test.
    /// </summary>
    private const string Email = "asha.rao@example.com";
    private const string Password = "green-mango-tree";
    /// <summary>
    /// The registration helpers send this by default, so tests that are not about age pass the age
    /// rule; it is an adult's date whether the day or the month is read first.
    /// </summary>
    private const string AdultDateOfBirth = "05/08/1995";

    [Fact]
    public async Task Email_sign_up_log_out_user_name_login_and_password_change()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        await using TestClient first = await ConnectedAsync(host);
        KXEvent registered = await RegisterAsync(first, Email, Password);
        Assert.Equal(SystemCommands.Register, registered.Command);
        Assert.True(registered.Data.GetBool("status"));
        Assert.Equal(Email, registered.Data.GetUtfString("userName"));
        string firstToken = registered.Data.GetUtfString("token");
        Assert.NotNull(await host.Data.Tokens.ValidateAsync(firstToken));
        // No login was sent, so an answer here shows that registering also signs the connection
        // in.
        first.Send(GameCommands.GetProfileInfoRequest);
        Assert.Equal("Asha Rao", (await first.Expect(GameCommands.ProfileEvent)).Data.GetUtfString("fullName"));

        first.Send(SystemCommands.Logout);
        await first.Expect(SystemCommands.Logout);
        // Logging out must revoke the token itself, while the connection stays usable: the next
        // login goes over the same client.
        Assert.Null(await host.Data.Tokens.ValidateAsync(firstToken));

        // The capitals differ from the registered address, so this login also checks that case is
        // ignored.
        KXEvent login = await PasswordLoginAsync(first, "Asha.Rao@Example.com", Password);
        Assert.Equal(SystemCommands.Login, login.Command);
        string token = login.Data.GetUtfString("token");
        Assert.NotEqual(firstToken, token);

        // The order matters: two refused changes come first, and the third still gives the old
        // password as the current one, which works only if the refusals changed nothing.
        Assert.Equal((false, "Your current password is wrong."), await ChangeAsync(first, "not-my-password", "blue-river-stone"));
        Assert.Equal((false, PasswordPolicy.CommonMessage), await ChangeAsync(first, Password, "password123"));
        Assert.True((await ChangeAsync(first, Password, "blue-river-stone")).Ok);
        // The token of the connection that changed the password must outlive the change; other
        // tokens are covered by the sign-out test.
        Assert.NotNull(await host.Data.Tokens.ValidateAsync(token));

        // A fresh connection shows that the old password is refused and the new one accepted for a
        // client that was not part of the change.
        await using TestClient second = await ConnectedAsync(host);
        KXEvent old = await PasswordLoginAsync(second, Email, Password);
        Assert.Equal((SystemCommands.LoginError, LudoDataAccounts.WrongPasswordMessage), (old.Command, old.Data.GetUtfString("message")));
        Assert.Equal(SystemCommands.Login, (await PasswordLoginAsync(second, Email, "blue-river-stone")).Command);
    }

    /// <summary>
    /// Each row breaks one rule and names the exact message. The third uses the address itself as
    /// the password; the last differs from the account made at the start only in capitals, so it
    /// must count as taken.
    /// </summary>
    [Theory]
    [InlineData(Email, "short", "Asha Rao", PasswordPolicy.TooShortMessage)]
    [InlineData(Email, "iloveyou123", "Asha Rao", PasswordPolicy.CommonMessage)]
    [InlineData(Email, Email, "Asha Rao", PasswordPolicy.OwnNameMessage)]
    [InlineData("not-an-address", Password, "Asha Rao", "Please enter a valid e-mail address.")]
    [InlineData(Email, Password, "", "Please enter your full name!")]
    [InlineData("DEVI@example.com", Password, "Devi", LudoDataAccounts.TakenMessage)]
    public async Task Registration_refusals_say_why_and_create_nothing(string email, string password, string fullName, string refusal)
    {
        await using ServerHost host = await ServerHost.StartAsync();
        await using TestClient client = await ConnectedAsync(host);
        // Registers the account that the "taken" row collides with. The refused attempt then goes
        // over a second connection, because this one is already signed in.
        Assert.Equal(SystemCommands.Register, (await RegisterAsync(client, "devi@example.com", Password, "Devi")).Command);
        await using TestClient other = await ConnectedAsync(host);

        KXEvent refused = await RegisterAsync(other, email, password, fullName);

        Assert.Equal((SystemCommands.RegisterError, refusal), (refused.Command, refused.Data.GetUtfString("message")));
        // Nothing in this test registers this address successfully, so finding it would mean that
        // a refused request had left an account behind.
        Assert.Null(await host.Data.Players.FindByEmailAsync(Email));
    }

    [Fact]
    public async Task Unknown_names_and_wrong_passwords_get_one_answer_and_forgot_password_tells_nothing()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        await using TestClient client = await ConnectedAsync(host);
        await RegisterAsync(client, Email, Password);
        await using TestClient stranger = await ConnectedAsync(host);

        KXEvent wrong = await PasswordLoginAsync(stranger, Email, "wrong-password");
        KXEvent unknown = await PasswordLoginAsync(stranger, "nobody@example.com", "wrong-password");
        // The whole body is compared, not just the message, so that no extra field can tell a
        // known name from an unknown one.
        Assert.Equal((wrong.Command, wrong.Data.toJson().ToJsonString()), (unknown.Command, unknown.Data.toJson().ToJsonString()));

        KXEvent known = await ForgetAsync(stranger, Email);
        KXEvent none = await ForgetAsync(stranger, "nobody@example.com");
        Assert.True(known.Data.GetBool("status"));
        // The reply to a forgotten password must be identical for both addresses; only the mail
        // outbox shows which of them exists.
        Assert.Equal(known.Data.toJson().ToJsonString(), none.Data.toJson().ToJsonString());

        // The outbox is read once, after both replies, and must hold a mail for the known address
        // and no trace of the unknown one.
        string mail = await File.ReadAllTextAsync(Path.Combine(host.Folder, "mail-outbox.log"));
        Assert.DoesNotContain("nobody@example.com", mail, StringComparison.Ordinal);
        string code = ResetCode().Match(mail).Groups[1].Value;
        // The code is redeemed through the shared data rather than a game command; the login that
        // follows shows that the new password holds on the socket too.
        Assert.Equal(PasswordResetStatus.Reset, (await host.Data.PasswordResets.RedeemAsync(code, "blue-river-stone")).Status);
        Assert.Equal(SystemCommands.Login, (await PasswordLoginAsync(stranger, Email, "blue-river-stone")).Command);
    }

    /// <summary>
    /// Row two sends an empty name, which keeps the old one while the avatar changes. Rows three
    /// and four each break one rule, and then neither field may change: in row three the name "Asha
    /// R." is not stored although row one accepts it.
    /// </summary>
    [Theory]
    [InlineData("Asha R.", "avatar_3", true, "Asha R.", "avatar_3")]
    [InlineData("", "avatar_4", true, "Asha Rao", "avatar_4")]
    [InlineData("Asha R.", "https://elsewhere.example/x.png", false, "Asha Rao", "default-user")]
    [InlineData("A name far too long for anybody to type in the name field of the app", "", false, "Asha Rao", "default-user")]
    public async Task A_profile_update_changes_name_and_avatar_within_the_rules(string fullName, string image, bool ok, string shownName, string shownImage)
    {
        await using ServerHost host = await ServerHost.StartAsync();
        await using TestClient client = await ConnectedAsync(host);
        long id = (await RegisterAsync(client, Email, Password)).Data.GetLong("id");

        var update = new KXObject();
        update.PutUtfString("fullName", fullName);
        update.PutUtfString("image", image);
        client.Send(GameCommands.ProfileUpdateRequest, update);

        Assert.Equal(ok, (await client.Expect(GameCommands.ProfileUpdateRequest)).Data.GetBool("status"));
        // Read back from the database by id, so the check is on what was stored and not on what
        // the reply claims.
        Data.Accounts.PlayerAccount player = (await host.Data.Players.FindAsync(id))!;
        Assert.Equal((shownName, shownImage), (player.FullName, player.Image));
    }

    [Fact]
    public async Task One_address_gets_a_limited_number_of_password_attempts_a_minute()
    {
        // The limit is lowered to three so that the fourth attempt already crosses it.
        await using ServerHost host = await ServerHost.StartAsync(new Dictionary<string, string?> { ["GameServer:AccountAttemptsPerAddressPerMinute"] = "3" });
        await using TestClient client = await ConnectedAsync(host);

        string[] answers = new string[4];
        for (int i = 0; i < answers.Length; i++)
        {
            answers[i] = (await PasswordLoginAsync(client, "nobody@example.com", "wrong-password")).Data.GetUtfString("message");
        }

        // With a limit of three, attempts one to three get the wrong-password answer and the
        // fourth is told there were too many.
        Assert.Equal([.. Enumerable.Repeat(LudoDataAccounts.WrongPasswordMessage, 3), AccountCommands.TooManyMessage], answers);
        // Registration draws on the same allowance as login, so it is refused as well although its
        // own data is valid.
        Assert.Equal(AccountCommands.TooManyMessage, (await RegisterAsync(client, Email, Password)).Data.GetUtfString("message"));
    }

    [Fact]
    public async Task A_password_change_signs_out_the_other_tokens_and_a_revoked_token_closes_its_game_link()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        await using TestClient player = await ConnectedAsync(host);
        KXEvent registered = await RegisterAsync(player, Email, Password);
        long id = registered.Data.GetLong("id");
        // Stands for a sign-in elsewhere: a second token for the same player that is not tied to
        // this game connection.
        string webToken = await host.Data.Tokens.IssueAsync(id);
        var sweeper = host.Services.GetRequiredService<SignOutSweeper>();

        Assert.True((await ChangeAsync(player, Password, "blue-river-stone")).Ok);
        Assert.Null(await host.Data.Tokens.ValidateAsync(webToken));
        // The sweep is run by hand, so the test need not wait for a timer. The connection's own
        // token survived the password change, so this sweep must leave it open, as the profile
        // answer then shows.
        await sweeper.SweepAsync(CancellationToken.None);
        player.Send(GameCommands.GetProfileInfoRequest);
        await player.Expect(GameCommands.ProfileEvent);

        // Now the connection's own token goes too. The link stays up until the next sweep, which
        // sends a logout with the reason and then closes it.
        await host.Data.Tokens.RevokeAllAsync(id);
        await sweeper.SweepAsync(CancellationToken.None);
        KXEvent bye = await player.Expect(SystemCommands.Logout);
        Assert.Equal(SignOutSweeper.Reason, bye.Data.GetUtfString("reason"));
        await player.WaitClosed();
        Assert.True(player.Closed);
    }

    [Fact]
    public async Task A_social_registration_signs_in_by_the_providers_signed_identity_only()
    {
        await using ServerHost host = await ServerHost.StartAsync(new Dictionary<string, string?> { ["Social:LocalStandIn"] = "true" });
        var provider = host.Services.GetRequiredService<LocalIdentityProvider>();
        // The identity is issued at the host's own time, so that its validity is judged by the
        // clock it was made on.
        string identity = provider.Issue("GOOGLE", "asha@example.com", "Asha Rao", host.Services.GetRequiredService<TimeProvider>().GetUtcNow());
        await using TestClient client = await ConnectedAsync(host);

        KXEvent first = await SocialRegisterAsync(client, "GOOGLE", identity);
        // Sending the same identity again must lead to the existing account: the reply is still
        // Register, with the same id.
        KXEvent again = await SocialRegisterAsync(client, "GOOGLE", identity);
        Assert.Equal((SystemCommands.Register, SystemCommands.Register), (first.Command, again.Command));
        Assert.Equal(first.Data.GetLong("id"), again.Data.GetLong("id"));
        Assert.Equal("Asha Rao", first.Data.GetUtfString("fullName"));

        string[] parts = identity.Split('.');
        // Changes just the first character of the third part, to B if it was A and to A otherwise,
        // so it always differs while the first two parts stay as issued.
        string forged = parts[0] + "." + parts[1] + "." + (parts[2][0] == 'A' ? 'B' : 'A') + parts[2][1..];
        KXEvent refused = await SocialRegisterAsync(client, "GOOGLE", forged);
        Assert.Equal((SystemCommands.RegisterError, LudoDataAccounts.SocialRefusedMessage), (refused.Command, refused.Data.GetUtfString("message")));
        // The identity is genuine but was issued for GOOGLE, so naming another provider must be
        // refused, and so must TWITTER on the next line.
        Assert.Equal(SystemCommands.RegisterError, (await SocialRegisterAsync(client, "FACEBOOK", identity)).Command);
        Assert.Equal(SystemCommands.RegisterError, (await SocialRegisterAsync(client, "TWITTER", identity)).Command);
    }

    /// <summary>
    /// Sends the same Register command as the e-mail form, with a provider and its identity added.
    /// The address, name and social id are fixed claims by the app; the identity in accessToken is
    /// what varies and what the tests expect the server to judge.
    /// </summary>
    private static async Task<KXEvent> SocialRegisterAsync(TestClient client, string socialType, string identity, string dob = AdultDateOfBirth)
    {
        KXObject param = Lobby("asha@example.com", "placeholder");
        param.PutUtfString("email", "asha@example.com");
        param.PutUtfString("fullName", "Asha Rao");
        param.PutUtfString("socialId", "claimed-by-the-app");
        param.PutUtfString("socialType", socialType);
        param.PutUtfString("accessToken", identity);
        param.PutUtfString("dob", dob);
        client.Send(SystemCommands.Register, param);
        return await NextOf(client, SystemCommands.Register, SystemCommands.RegisterError);
    }

    /// <summary>
    /// Waits for the server's greeting before handing the client over, so callers start after it
    /// and need not expect it themselves.
    /// </summary>
    private static async Task<TestClient> ConnectedAsync(ServerHost host)
    {
        TestClient client = await TestClient.ConnectAsync(host.TcpPort);
        await client.Expect(SystemCommands.Connection);
        return client;
    }

    /// <summary>
    /// Both outcomes are awaited, so the caller must look at the command to tell success from
    /// refusal.
    /// </summary>
    private static async Task<KXEvent> RegisterAsync(
        TestClient client, string email, string password, string fullName = "Asha Rao", string dob = AdultDateOfBirth)
    {
        KXObject param = Lobby(email, password);
        param.PutUtfString("email", email);
        param.PutUtfString("fullName", fullName);
        param.PutUtfString("refferId", "");
        param.PutUtfString("deviceId", "desk-1");
        param.PutUtfString("agentId", "");
        param.PutUtfString("dob", dob);
        client.Send(SystemCommands.Register, param);
        return await NextOf(client, SystemCommands.Register, SystemCommands.RegisterError);
    }

    private static async Task<KXEvent> PasswordLoginAsync(TestClient client, string name, string password)
    {
        client.Send(SystemCommands.Login, Lobby(name, password));
        return await NextOf(client, SystemCommands.Login, SystemCommands.LoginError);
    }

    /// <summary>
    /// Success and refusal come back under the request's own command, so the status field, not the
    /// command, tells them apart.
    /// </summary>
    private static async Task<(bool Ok, string Message)> ChangeAsync(TestClient client, string current, string next)
    {
        var change = new KXObject();
        change.PutUtfString(ProtocolKeys.OldPassword, current);
        change.PutUtfString(ProtocolKeys.NewPassword, next);
        client.Send(GameCommands.PasswordChangeRequest, change);
        KXEvent reply = await client.Expect(GameCommands.PasswordChangeRequest);
        return (reply.Data.GetBool("status"), reply.Data.GetUtfString("message"));
    }

    private static async Task<KXEvent> ForgetAsync(TestClient client, string email)
    {
        var param = new KXObject();
        param.PutUtfString("email", email);
        client.Send(GameCommands.ForgetPasswordRequest, param);
        return await client.Expect(GameCommands.ForgetPasswordRequest);
    }

    /// <summary>
    /// These three fields are common to login and registration; callers add their own to the
    /// returned object before sending it.
    /// </summary>
    private static KXObject Lobby(string name, string password)
    {
        var param = new KXObject();
        param.PutUtfString(ProtocolKeys.LobbyName, Lobbies.LudoLobby);
        param.PutUtfString(ProtocolKeys.UserName, name);
        param.PutUtfString(ProtocolKeys.Password, password);
        return param;
    }

    /// <summary>
    /// Reads on until one of the given commands arrives and drops everything before it, so a
    /// message that a test needs later must not come ahead of the reply. The loop has no limit of
    /// its own and ends otherwise only when Next throws.
    /// </summary>
    private static async Task<KXEvent> NextOf(TestClient client, params string[] commands)
    {
        while (true)
        {
            KXEvent message = await client.Next();
            if (commands.Contains(message.Command))
            {
                return message;
            }
        }
    }

    /// <summary>
    /// Group 1 is the code alone: exactly ten capital letters or digits after the fixed words of
    /// the mail.
    /// </summary>
    [GeneratedRegex("reset code is ([A-Z0-9]{10})")]
    private static partial Regex ResetCode();
}
