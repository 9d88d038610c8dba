namespace Ludo.Data.Accounts;

public enum PasswordSignInStatus
{
    SignedIn,

    /// <summary>No such account, no password, a wrong password or a blocked account: one answer for all.</summary>
    Refused,

    /// <summary>Too many wrong passwords for this name lately; tries pause for a while.</summary>
    Paused,
}

/// <summary>The outcome of a sign-in by name and password; a signed-in player gets a new access token.</summary>
public sealed record PasswordSignIn(PasswordSignInStatus Status, PlayerAccount? Player = null, string? Token = null);

public enum PasswordRegistrationStatus
{
    Created,

    /// <summary>Another account already uses the e-mail address.</summary>
    Taken,

    /// <summary>The password breaks the rules; <see cref="PasswordRegistration.Refusal"/> says which.</summary>
    Refused,
}

/// <summary>The outcome of an e-mail registration; a created player is signed in with a new access token.</summary>
public sealed record PasswordRegistration(
    PasswordRegistrationStatus Status, PlayerAccount? Player = null, string? Token = null, string? Refusal = null);

public enum PasswordChangeStatus
{
    Changed,

    /// <summary>The account has no password to change.</summary>
    NoPassword,

    /// <summary>The current password given is not the account's.</summary>
    WrongCurrent,

    /// <summary>The new password breaks the rules; <see cref="PasswordChange.Refusal"/> says which.</summary>
    Refused,

    Paused,
}

public sealed record PasswordChange(PasswordChangeStatus Status, string? Refusal = null);

public enum PasswordResetStatus
{
    Reset,

    /// <summary>The code is unknown, used or expired: one answer for all.</summary>
    Invalid,

    /// <summary>The new password breaks the rules (the code stays usable); <see cref="PasswordReset.Refusal"/> says which.</summary>
    Refused,
}

public sealed record PasswordReset(PasswordResetStatus Status, string? Refusal = null);

/// <summary>A reset code issued for a player, to be sent to its e-mail address.</summary>
public sealed record PasswordResetCode(PlayerAccount Player, string Code, long ExpiresAt);
