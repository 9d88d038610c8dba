/*
 * Answers the game server's account commands by passing them to the shared database's token,
 * password, social sign-in and player stores, and turning each status that comes back into an
 * outcome or message the app can show. Registration splits early: a request naming a social type
 * goes through provider verification, any other through the e-mail, name and age checks before an
 * account is created. Refusals the code foresees are returned as values, not thrown. Accounts
 * leave through one mapping, which also settles the name other players see. The class keeps no
 * state of its own between calls.
 */
using Ludo.Data;
using Ludo.Data.Accounts;
using Ludo.Data.Accounts.Social;
using Ludo.Protocol.Web;

namespace Ludo.GameServer.Backing;

/// <summary>The game server's accounts on the shared database, in the words the app shows.</summary>
public sealed class LudoDataAccounts(LudoData data, PasswordRecovery recovery, ISocialIdentityVerifier social, TimeProvider clock) : IAccountDirectory
{
    public const string WrongPasswordMessage = "Wrong user name or password.";
    /// <summary>
    /// Shared by sign-in and password change. The 15 minutes is only wording here: the pause itself
    /// is decided behind data.Passwords, so a change there needs this text changed too.
    /// </summary>
    public const string PausedMessage = "Too many wrong passwords. Please wait 15 minutes or reset your password.";
    public const string TakenMessage = "An account with this e-mail address already exists. Please sign in.";
    public const string SocialRefusedMessage = "This sign-in could not be verified. Please try again.";

    public async Task<PlayerAccount?> ValidateTokenAsync(string token, CancellationToken cancellationToken)
    {
        // The token yields only an account number, so the player is loaded afterwards on each
        // call. That second read is what makes a block count at once: a blocked player gets null
        // even while the token itself still validates.
        long? id = await data.Tokens.ValidateAsync(token, cancellationToken).ConfigureAwait(false);
        if (id is not long playerId)
        {
            return null;
        }
        Data.Accounts.PlayerAccount? player = await data.Players.FindAsync(playerId, cancellationToken).ConfigureAwait(false);
        return player is null || player.Blocked ? null : Of(player);
    }

    public async Task<SignInOutcome> SignInAsync(string name, string password, CancellationToken cancellationToken)
    {
        PasswordSignIn signIn = await data.Passwords.SignInAsync(name, password, cancellationToken).ConfigureAwait(false);
        // Every status other than signed in or paused falls to the last arm, so the reply does not
        // tell an unknown name from a wrong password.
        return signIn.Status switch
        {
            PasswordSignInStatus.SignedIn => new SignInOutcome(Of(signIn.Player!), signIn.Token, "Login successful"),
            PasswordSignInStatus.Paused => SignInOutcome.Refused(PausedMessage),
            _ => SignInOutcome.Refused(WrongPasswordMessage),
        };
    }

    public async Task<SignInOutcome> RegisterAsync(Registration registration, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(registration);
        // The user name stands in for the address when no e-mail was sent; either way it must pass
        // the address check below.
        string email = registration.Email.Length > 0 ? registration.Email : registration.UserName;
        // Branches off before the address, name and date checks, because a social sign-in may come
        // without any of them.
        if (registration.SocialType.Length > 0)
        {
            return await SocialSignInAsync(registration, cancellationToken).ConfigureAwait(false);
        }
        if (!EmailAddresses.IsValid(email))
        {
            return SignInOutcome.Refused("Please enter a valid e-mail address.");
        }
        if (registration.FullName.Length == 0 || registration.FullName.Length > ProfileRules.MaxNameLength)
        {
            return SignInOutcome.Refused("Please enter your full name!");
        }
        // A null refusal means the date is acceptable. This must stay ahead of the account being
        // built, where the parsed date is unwrapped without a null check and an unreadable one
        // would throw.
        if (AgeRule.Refusal(registration.Dob, clock.GetUtcNow()) is { } age)
        {
            return SignInOutcome.Refused(age);
        }
        PasswordRegistration registered = await data.Passwords.RegisterAsync(email, registration.Password, new Data.Accounts.PlayerAccount
        {
            UserName = "",
            FullName = registration.FullName,
            Image = "default-user",
            Dob = AgeRule.Stored(AgeRule.Parse(registration.Dob)!.Value),
            DeviceId = Limit(registration.DeviceId),
            ReferredBy = ProfileRules.ReferrerId(registration.ReferrerId),
            AgentId = Limit(registration.AgentId),
        }, cancellationToken).ConfigureAwait(false);
        return registered.Status switch
        {
            PasswordRegistrationStatus.Created => new SignInOutcome(Of(registered.Player!), registered.Token, "Welcome, " + registration.FullName + "!"),
            PasswordRegistrationStatus.Taken => SignInOutcome.Refused(TakenMessage),
            _ => SignInOutcome.Refused(registered.Refusal!),
        };
    }

    /// <summary>
    /// A Google or Facebook registration: the provider's signed identity (sent as "accessToken") says who the
    /// player is; what the app claims beside it ("socialId", "email") is not trusted. An account it would make new
    /// needs an adult's date of birth ("dob"), which the app asks for when this refusal says so.
    /// </summary>
    private async Task<SignInOutcome> SocialSignInAsync(Registration registration, CancellationToken cancellationToken)
    {
        // Asked first, so a kind that is not offered never reaches the provider check.
        if (!social.Offers(registration.SocialType))
        {
            return SignInOutcome.Refused("This sign-in kind is not offered.");
        }
        SocialIdentity? identity = await social.VerifyAsync(registration.SocialType, registration.AccessToken, cancellationToken).ConfigureAwait(false);
        if (identity is null)
        {
            return SignInOutcome.Refused(SocialRefusedMessage);
        }
        // An empty date is let through because a returning player need not send one; the store
        // then answers NeedsDateOfBirth if it has to have it. A date that is sent is checked even
        // for an existing account.
        string? age = registration.Dob.Length > 0 ? AgeRule.Refusal(registration.Dob, clock.GetUtcNow()) : null;
        if (age is not null)
        {
            return SignInOutcome.Refused(age);
        }
        // Unlike an e-mail registration, a missing or overlong name is not refused here but passed
        // on as empty, and a missing date as null.
        SocialSignIn signedIn = await data.SocialLogins.SignInAsync(identity, new Data.Accounts.PlayerAccount
        {
            UserName = "",
            FullName = registration.FullName.Length is > 0 and <= ProfileRules.MaxNameLength ? registration.FullName : "",
            Image = "default-user",
            Dob = AgeRule.Parse(registration.Dob) is { } born ? AgeRule.Stored(born) : null,
            DeviceId = Limit(registration.DeviceId),
            ReferredBy = ProfileRules.ReferrerId(registration.ReferrerId),
            AgentId = Limit(registration.AgentId),
        }, cancellationToken).ConfigureAwait(false);
        return signedIn.Status switch
        {
            SocialSignInStatus.SignedIn => new SignInOutcome(Of(signedIn.Player!), signedIn.Token, "Login successful"),
            SocialSignInStatus.NeedsDateOfBirth => SignInOutcome.Refused(AgeRule.EnterDateOfBirth),
            _ => SignInOutcome.Refused(SocialRefusedMessage),
        };
    }

    public async Task<(bool Ok, string Message)> ChangePasswordAsync(
        long accountId, string oldPassword, string newPassword, string? keepToken, CancellationToken cancellationToken)
    {
        PasswordChange change = await data.Passwords.ChangeAsync(accountId, oldPassword, newPassword, keepToken, cancellationToken).ConfigureAwait(false);
        return change.Status switch
        {
            PasswordChangeStatus.Changed => (true, "Your password has been changed. Other devices have been signed out."),
            PasswordChangeStatus.NoPassword => (false, "This account signs in with a one-time code and has no password to change."),
            PasswordChangeStatus.WrongCurrent => (false, "Your current password is wrong."),
            PasswordChangeStatus.Paused => (false, PausedMessage),
            _ => (false, change.Refusal!),
        };
    }

    public Task RequestPasswordResetAsync(string email, CancellationToken cancellationToken) =>
        recovery.RequestAsync(email, null, cancellationToken);

    public Task SignOutAsync(string token, CancellationToken cancellationToken) => data.Tokens.RevokeAsync(token, cancellationToken);

    public Task<IReadOnlyList<long>> RevokedSinceAsync(long since, CancellationToken cancellationToken) =>
        data.Tokens.RevokedSinceAsync(since, cancellationToken);

    /// <remarks>A picture is a built-in avatar or the one the account already shows (an upload made through the web service).</remarks>
    public async Task<(bool Ok, string Message)> UpdateProfileAsync(long accountId, string fullName, string image, CancellationToken cancellationToken)
    {
        // Only the upper limit is checked, since an empty name means the player is not changing
        // it.
        if (fullName.Length > ProfileRules.MaxNameLength)
        {
            return (false, "Please enter a shorter name.");
        }
        // Loaded before the picture check, which needs the current picture to let an uploaded one
        // be sent back unchanged.
        Data.Accounts.PlayerAccount? player = await data.Players.FindAsync(accountId, cancellationToken).ConfigureAwait(false);
        if (player is null)
        {
            return (false, "This account no longer exists.");
        }
        if (image.Length > 0 && image != player.Image && !ProfileRules.IsBuiltInAvatar(image))
        {
            return (false, "Please choose a picture from the list or upload one.");
        }
        // Empty fields go on as null, so sending the name "Asha" with an empty picture hands over
        // only the name.
        await data.Players.UpdateProfileAsync(
            accountId, fullName.Length == 0 ? null : fullName, image.Length == 0 ? null : image, null, cancellationToken).ConfigureAwait(false);
        return (true, "Profile updated.");
    }

    /// <summary>
    /// Two types share the name PlayerAccount: the qualified one is the database's, the plain one
    /// is this namespace's record. A player 42 with a blank full name comes out as "Player 42".
    /// </summary>
    private static PlayerAccount Of(Data.Accounts.PlayerAccount player) =>
        new(player.Id, player.UserName, DisplayName(player), player.Image, player.HasPassword, player.DeviceId);

    /// <summary>The name other players see: never the user name, which is the account's mobile number or e-mail address.</summary>
    private static string DisplayName(Data.Accounts.PlayerAccount player) =>
        string.IsNullOrWhiteSpace(player.FullName) ? "Player " + player.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) : player.FullName;

    /// <summary>
    /// Turns an empty value into null and cuts a longer one to its first 100 characters: 140
    /// characters become 100, while 30 stay as they are. Taking the smaller length keeps the range
    /// from running past the end of a short string.
    /// </summary>
    private static string? Limit(string value) => value.Length == 0 ? null : value[..Math.Min(value.Length, 100)];
}
