/*
 * Passes player-desk requests straight to the stores of the shared LudoData: support messages,
 * notices, developers, locations and the compliance policy. It keeps no state and catches nothing,
 * so results and failures reach the caller as the store gives them. Only the compliance mode is
 * converted on the way.
 */
using Ludo.Data;
using Ludo.Data.Compliance;
using Ludo.Data.Notices;
using Ludo.Data.Support;

namespace Ludo.GameServer.Backing;

/// <summary>The player's desk on the shared database, where the back office writes the staff's answers.</summary>
public sealed class LudoDataDesk(LudoData data) : IPlayerDesk
{
    /// <summary>
    /// The result may be null, so callers must check it; perMinute is passed on as given, and
    /// nothing here counts posts.
    /// </summary>
    public Task<SupportMessage?> PostSupportAsync(long accountId, string text, int perMinute, CancellationToken cancellationToken) =>
        data.Support.PostFromPlayerAsync(accountId, text, perMinute, cancellationToken);

    public Task<IReadOnlyList<SupportMessage>> FetchSupportAsync(long accountId, CancellationToken cancellationToken) =>
        data.Support.FetchForPlayerAsync(accountId, cancellationToken);

    public Task<IReadOnlyList<SupportMessage>> UndeliveredSupportSinceAsync(long since, CancellationToken cancellationToken) =>
        data.Support.UndeliveredSinceAsync(since, cancellationToken);

    public Task<bool> MarkSupportDeliveredAsync(long messageId, CancellationToken cancellationToken) =>
        data.Support.MarkDeliveredAsync(messageId, cancellationToken);

    public Task<IReadOnlyList<Notice>> PendingNoticesAsync(long accountId, CancellationToken cancellationToken) =>
        data.Notices.PendingForAsync(accountId, cancellationToken);

    /// <summary>
    /// Unlike the support counterpart this takes afterId besides since; both are longs, so swapping
    /// them would still compile.
    /// </summary>
    public Task<IReadOnlyList<Notice>> UndeliveredNoticesSinceAsync(long since, long afterId, CancellationToken cancellationToken) =>
        data.Notices.UndeliveredSinceAsync(since, afterId, cancellationToken);

    public Task<bool> MarkNoticeDeliveredAsync(long noticeId, CancellationToken cancellationToken) =>
        data.Notices.MarkDeliveredAsync(noticeId, cancellationToken);

    public Task<bool> IsDeveloperAsync(long accountId, CancellationToken cancellationToken) => data.Developers.IsDeveloperAsync(accountId, cancellationToken);

    /// <summary>
    /// The three doubles go on by position, latitude first, with no range check here.
    /// </summary>
    public Task RecordLocationAsync(long accountId, double latitude, double longitude, double accuracyMetres, CancellationToken cancellationToken) =>
        data.Locations.RecordAsync(accountId, latitude, longitude, accuracyMetres, cancellationToken);

    /// <summary>
    /// Asks the policy on each call, caching nothing here, then turns the mode into its name.
    /// </summary>
    public async Task<string> ComplianceModeAsync(CancellationToken cancellationToken) =>
        ComplianceModes.Name(await data.Policy.ModeAsync(cancellationToken).ConfigureAwait(false));
}
