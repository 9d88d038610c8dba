using Ludo.Data.Notices;
using Ludo.Data.Support;

namespace Ludo.GameServer.Backing;

/// <summary>
/// What the game server keeps for a player beyond matches and money: the support conversation with the staff and
/// the notifications other features send, both carried to the player's live link once each; whether the operator
/// marked the account as a developer's; where the player's app says it is; and the operator's compliance mode, which
/// running apps follow.
/// </summary>
public interface IPlayerDesk
{
    /// <summary>Stores a player's support line; null when the player is over <paramref name="perMinute"/> lines a minute.</summary>
    Task<SupportMessage?> PostSupportAsync(long accountId, string text, int perMinute, CancellationToken cancellationToken);

    /// <summary>The player's conversation, oldest first; the staff answers in it count as delivered.</summary>
    Task<IReadOnlyList<SupportMessage>> FetchSupportAsync(long accountId, CancellationToken cancellationToken);

    /// <summary>Staff answers written at or after <paramref name="since"/> (milliseconds since 1970) that have not reached their player.</summary>
    Task<IReadOnlyList<SupportMessage>> UndeliveredSupportSinceAsync(long since, CancellationToken cancellationToken);

    /// <summary>Marks a staff answer delivered; false when something else delivered it first.</summary>
    Task<bool> MarkSupportDeliveredAsync(long messageId, CancellationToken cancellationToken);

    /// <summary>The player's notifications waiting for delivery, oldest first.</summary>
    Task<IReadOnlyList<Notice>> PendingNoticesAsync(long accountId, CancellationToken cancellationToken);

    /// <summary>Notifications sent at or after <paramref name="since"/> not yet delivered, a page after <paramref name="afterId"/>.</summary>
    Task<IReadOnlyList<Notice>> UndeliveredNoticesSinceAsync(long since, long afterId, CancellationToken cancellationToken);

    /// <summary>Marks a notification delivered; false when something else delivered it first.</summary>
    Task<bool> MarkNoticeDeliveredAsync(long noticeId, CancellationToken cancellationToken);

    /// <summary>The operator marked the account as a developer's: it may see the diagnostics and choose practice dice.</summary>
    Task<bool> IsDeveloperAsync(long accountId, CancellationToken cancellationToken);

    /// <summary>Keeps a location fix the player's app sent as the player's latest; one that names no place is dropped.</summary>
    Task RecordLocationAsync(long accountId, double latitude, double longitude, double accuracyMetres, CancellationToken cancellationToken);

    /// <summary>The operator's compliance mode now, by its name ("cash", "chips-only" or "withdraw-only").</summary>
    Task<string> ComplianceModeAsync(CancellationToken cancellationToken);
}
