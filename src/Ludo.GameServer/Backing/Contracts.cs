using Ludo.Protocol.MatchRecords;

namespace Ludo.GameServer.Backing;

/// <summary>The player behind a web token, as the game server needs to know them.</summary>
/// <param name="Id">account number.</param>
/// <param name="UserName">account user name (the key seats are found by).</param>
/// <param name="FullName">display name.</param>
/// <param name="Image">avatar: a picture address or a built-in avatar name.</param>
/// <param name="HasPassword">the account has a password that can be changed.</param>
/// <param name="DeviceId">the device the account registered from, when known: paid tables never seat two accounts of one device.</param>
public sealed record PlayerAccount(long Id, string UserName, string FullName, string Image, bool HasPassword, string? DeviceId = null);

/// <summary>
/// The accounts behind the game server's sign-in commands: web tokens, passwords, e-mail registration, password
/// changes and resets, sign-out, and the realtime profile update.
/// </summary>
public interface IAccountDirectory
{
    /// <summary>The account a token belongs to, or null when the token is unknown, expired or revoked.</summary>
    Task<PlayerAccount?> ValidateTokenAsync(string token, CancellationToken cancellationToken);

    /// <summary>Signs in by user name or e-mail address and password; a success carries a new access token.</summary>
    Task<SignInOutcome> SignInAsync(string name, string password, CancellationToken cancellationToken);

    /// <summary>Creates the account a "_register" describes and signs it in.</summary>
    Task<SignInOutcome> RegisterAsync(Registration registration, CancellationToken cancellationToken);

    /// <summary>
    /// Changes a password given the current one; every token of the account but <paramref name="keepToken"/>
    /// is revoked. The reply says why it was refused.
    /// </summary>
    Task<(bool Ok, string Message)> ChangePasswordAsync(
        long accountId, string oldPassword, string newPassword, string? keepToken, CancellationToken cancellationToken);

    /// <summary>Mails a reset code when an account has the address; the caller answers the same either way.</summary>
    Task RequestPasswordResetAsync(string email, CancellationToken cancellationToken);

    /// <summary>Revokes one access token (log-out).</summary>
    Task SignOutAsync(string token, CancellationToken cancellationToken);

    /// <summary>Accounts with a token revoked at or after <paramref name="since"/> (milliseconds since 1970).</summary>
    Task<IReadOnlyList<long>> RevokedSinceAsync(long since, CancellationToken cancellationToken);

    /// <summary>Changes the name and picture the account shows; the reply says why it was refused.</summary>
    Task<(bool Ok, string Message)> UpdateProfileAsync(long accountId, string fullName, string image, CancellationToken cancellationToken);
}

/// <summary>One human's entry fee held in a room's escrow.</summary>
public sealed record Stake(long AccountId, decimal Amount);

/// <summary>A prize paid from a room's escrow.</summary>
public sealed record Payout(long AccountId, decimal Amount);

/// <summary>Raised when a stake cannot be held because the balance is too low.</summary>
public sealed class InsufficientFundsException(long accountId) : Exception($"account {accountId} cannot cover its stake")
{
    public long AccountId { get; } = accountId;
}

/// <summary>
/// The money movements of rooms. Every call is one balanced ledger transaction and is idempotent by the room
/// name: a room is held once and then either settled once or refunded once.
/// </summary>
public interface IStakeLedger
{
    /// <summary>The spendable balance of an account in the table's currency (cash or practice chips).</summary>
    Task<decimal> BalanceAsync(long accountId, GameType currency, CancellationToken cancellationToken);

    /// <summary>Why the account may not stake on a paid table now (the operator's mode, the player's place, age or limits), or null.</summary>
    Task<string?> StakeRefusalAsync(long accountId, CancellationToken cancellationToken);

    /// <summary>
    /// Moves every stake to the room's escrow in one transaction, or none: throws <see cref="InsufficientFundsException"/>, or
    /// <see cref="Data.Compliance.MoneyRefusedException"/> when the money policy closed paid play since the join.
    /// </summary>
    Task HoldAsync(string roomName, GameType currency, IReadOnlyList<Stake> stakes, CancellationToken cancellationToken);

    /// <summary>Pays the prizes from the escrow; what is left goes to the house, and the house covers a shortfall (its bots' stakes).</summary>
    Task SettleAsync(string roomName, IReadOnlyList<Payout> payouts, CancellationToken cancellationToken);

    /// <summary>Returns every stake of an unsettled room in full.</summary>
    Task RefundAsync(string roomName, CancellationToken cancellationToken);

    /// <summary>Rooms whose stakes are still held, neither settled nor refunded (at start-up: what an earlier run left open).</summary>
    Task<IReadOnlyList<string>> OpenRoomsAsync(CancellationToken cancellationToken);

    /// <summary>Whether the account claimed the daily bonus of the India day <paramref name="day"/>.</summary>
    Task<bool> DailyBonusClaimedAsync(long accountId, long day, CancellationToken cancellationToken);

    /// <summary>Pays rung <paramref name="rung"/> of the daily bonus once per account and India day; false when the day was claimed.</summary>
    Task<bool> ClaimDailyBonusAsync(long accountId, long day, int rung, decimal amount, CancellationToken cancellationToken);
}

/// <summary>One line of a room's journal.</summary>
/// <param name="Kind">what happened: "table", "seats", "seed-hash", "roll", "move", "skip", "leave", "result", "seed", …</param>
/// <param name="Payload">the details as a JSON object.</param>
/// <param name="At">when it happened, in milliseconds since 1970 (0 when not known).</param>
public sealed record JournalEntry(string Kind, string Payload, long At = 0);

/// <summary>The append-only record of every room, enough to replay and audit a finished match.</summary>
public interface IRoomJournal
{
    Task AppendAsync(string roomName, JournalEntry entry, CancellationToken cancellationToken);

    /// <summary>Every line of the room's journal in the order written; empty for a room never journalled.</summary>
    Task<IReadOnlyList<JournalEntry>> ReadAsync(string roomName, CancellationToken cancellationToken);
}
