using System.Net;
using System.Threading.RateLimiting;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Rooms;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Sessions;

/// <summary>
/// The sign-in commands of the realtime link: "_login" by web token or by user name and password, "_register"
/// of an e-mail account, "_logout", and the account's own "PasswordChangeRequest", "ForgetPasswordRequest" and
/// "ProfileUpdateRequest". A sign-in by password or a registration issues a new web token, sent as "token"
/// with the reply, which the session then counts as its own. Each password sign-in, registration and reset
/// request costs a password hash or a mail, so one address gets
/// <see cref="GameServerOptions.AccountAttemptsPerAddressPerMinute"/> of them a minute.
/// </summary>
public sealed class AccountCommands(
    IAccountDirectory accounts, SessionRegistry sessions, MatchOffers matchOffers, DailyBonus dailyBonus, GameServerOptions options) : IDisposable
{
    public const string TooManyMessage = "Too many attempts. Please wait a minute and try again.";

    private const int MaxFieldLength = 256;

    private readonly PartitionedRateLimiter<IPAddress> _attempts = PartitionedRateLimiter.Create<IPAddress, IPAddress>(address =>
        RateLimitPartition.GetFixedWindowLimiter(address, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, options.AccountAttemptsPerAddressPerMinute),
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        }));

    public async Task LoginAsync(ClientSession session, KXObject param)
    {
        if (!InLobby(session, param, SystemCommands.LoginError))
        {
            return;
        }
        string name = Field(param, ProtocolKeys.UserName);
        string password = Text(param, ProtocolKeys.Password);
        if (password.Length > 0)
        {
            if (!TryAttempt(session))
            {
                session.Send(SystemCommands.LoginError, GameHub.Reply(false, TooManyMessage));
                return;
            }
            SignInOutcome outcome = await accounts.SignInAsync(name, password, CancellationToken.None).ConfigureAwait(false);
            if (outcome.Account is null)
            {
                session.Send(SystemCommands.LoginError, GameHub.Reply(false, outcome.Message));
                return;
            }
            await SignInAsync(session, SystemCommands.Login, outcome.Account, outcome.Token!, outcome.Message).ConfigureAwait(false);
            return;
        }
        PlayerAccount? account = name.Length == 0 ? null : await accounts.ValidateTokenAsync(name, CancellationToken.None).ConfigureAwait(false);
        if (account is null)
        {
            session.Send(SystemCommands.LoginError, GameHub.Reply(false, "Current session is expired. Please login again"));
            return;
        }
        await SignInAsync(session, SystemCommands.Login, account, name, "Login successful").ConfigureAwait(false);
    }

    public async Task RegisterAsync(ClientSession session, KXObject param)
    {
        if (!InLobby(session, param, SystemCommands.RegisterError))
        {
            return;
        }
        if (!TryAttempt(session))
        {
            session.Send(SystemCommands.RegisterError, GameHub.Reply(false, TooManyMessage));
            return;
        }
        var registration = new Registration(
            Field(param, ProtocolKeys.UserName),
            Text(param, ProtocolKeys.Password),
            Field(param, "email"),
            Field(param, "fullName"),
            Field(param, "refferId"),
            Field(param, "deviceId"),
            Field(param, "agentId"),
            Field(param, "socialType"),
            Field(param, "socialId"),
            Text(param, "accessToken"),
            Field(param, "image"),
            Field(param, "dob"));
        SignInOutcome outcome = await accounts.RegisterAsync(registration, CancellationToken.None).ConfigureAwait(false);
        if (outcome.Account is null)
        {
            session.Send(SystemCommands.RegisterError, GameHub.Reply(false, outcome.Message));
            return;
        }
        await SignInAsync(session, SystemCommands.Register, outcome.Account, outcome.Token!, outcome.Message).ConfigureAwait(false);
    }

    /// <summary>Ends the session's sign-in here and its token everywhere.</summary>
    public async Task LogoutAsync(ClientSession session, PlayerAccount account)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(account);
        sessions.Unbind(account.Id, session);
        session.Account = null;
        if (session.AccessToken is { } token)
        {
            session.AccessToken = null;
            await accounts.SignOutAsync(token, CancellationToken.None).ConfigureAwait(false);
        }
        KXObject bye = GameHub.Reply(true, "You have been logged out.");
        bye.PutUtfString("reason", "");
        session.Send(SystemCommands.Logout, bye);
    }

    public async Task ChangePasswordAsync(ClientSession session, PlayerAccount account, KXObject param)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(account);
        ArgumentNullException.ThrowIfNull(param);
        (bool ok, string message) = await accounts.ChangePasswordAsync(
            account.Id, Text(param, ProtocolKeys.OldPassword), Text(param, ProtocolKeys.NewPassword), session.AccessToken, CancellationToken.None)
            .ConfigureAwait(false);
        session.Send(GameCommands.PasswordChangeRequest, GameHub.Reply(ok, message));
    }

    /// <summary>Answered the same whether or not an account has the address.</summary>
    public async Task ForgetPasswordAsync(ClientSession session, KXObject param)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(param);
        if (!TryAttempt(session))
        {
            session.Send(GameCommands.ForgetPasswordRequest, GameHub.Reply(false, TooManyMessage));
            return;
        }
        await accounts.RequestPasswordResetAsync(Field(param, "email"), CancellationToken.None).ConfigureAwait(false);
        session.Send(GameCommands.ForgetPasswordRequest, GameHub.Reply(true, "If an account uses this e-mail address, a reset code is on its way."));
    }

    public async Task UpdateProfileAsync(ClientSession session, PlayerAccount account, KXObject param)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(account);
        ArgumentNullException.ThrowIfNull(param);
        (bool ok, string message) = await accounts.UpdateProfileAsync(account.Id, Field(param, "fullName"), Field(param, "image"), CancellationToken.None)
            .ConfigureAwait(false);
        session.Send(GameCommands.ProfileUpdateRequest, GameHub.Reply(ok, message));
    }

    /// <summary>
    /// Makes the session the account's, answers <paramref name="command"/> with the player's fields and the token, then
    /// offers the running matches (an empty list too: a board left waiting on a lost link learns that its match is
    /// gone) and the daily bonus.
    /// </summary>
    private async Task SignInAsync(ClientSession session, string command, PlayerAccount account, string token, string message)
    {
        if (session.Account is { } earlier && earlier.Id != account.Id)
        {
            sessions.Unbind(earlier.Id, session);
        }
        session.Account = account;
        session.AccessToken = token;
        session.MarkSignedIn();
        sessions.Bind(account.Id, session);
        KXObject reply = GameHub.Reply(true, message);
        reply.PutUtfString(ProtocolKeys.SessionId, session.SessionId);
        reply.PutLong("id", account.Id);
        reply.PutUtfString("userName", account.UserName);
        reply.PutUtfString("fullName", account.FullName);
        reply.PutUtfString("image", account.Image);
        reply.PutBool("bot", false);
        reply.PutUtfString("token", token);
        reply.PutUtfString(ProtocolKeys.UserName, account.UserName);
        session.Send(command, reply);
        await matchOffers.OfferAsync(session, account.Id).ConfigureAwait(false);
        session.Send(GameCommands.DailyBonusEvent, await dailyBonus.OfferAsync(account.Id, CancellationToken.None).ConfigureAwait(false));
    }

    public void Dispose() => _attempts.Dispose();

    private bool TryAttempt(ClientSession session)
    {
        using RateLimitLease lease = _attempts.AttemptAcquire(session.RemoteAddress);
        return lease.IsAcquired;
    }

    /// <summary>True when the request names the one lobby; otherwise the session is told with <paramref name="refusal"/>.</summary>
    private static bool InLobby(ClientSession session, KXObject param, string refusal)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(param);
        if (param.GetUtfString(ProtocolKeys.LobbyName) == Lobbies.LudoLobby)
        {
            return true;
        }
        session.Send(refusal, GameHub.Reply(false, "Unknown lobby."));
        return false;
    }

    /// <summary>A text parameter, trimmed and cut to a sane length (a hostile client may send anything).</summary>
    private static string Field(KXObject param, string key)
    {
        string text = param.GetUtfString(key).Trim();
        return text.Length > MaxFieldLength ? text[..MaxFieldLength] : text;
    }

    /// <summary>A secret as typed (passwords keep their blanks); one too long is refused by the rules that read it.</summary>
    private static string Text(KXObject param, string key)
    {
        string text = param.GetUtfString(key);
        return text.Length > 4096 ? text[..4096] : text;
    }
}
