/*
 * Answers the game server's account, money, journal and player desk calls from constants and from
 * the token itself, so no call waits on storage. The only state is a turn counter and an array of
 * match starts, both raised by AppendAsync as rooms write their journal. Count reads them back as
 * one line of text. Because the counters are changed and read through Interlocked, rooms may
 * append concurrently without a lock.
 */
using System.Diagnostics;
using System.Text.Json;
using Ludo.Data.Notices;
using Ludo.Data.Support;
using Ludo.GameServer.Backing;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Bench.GameServer;

/// <summary>
/// Accounts, money and journal for the load run, in memory so that the figures show the game server itself:
/// the token "bench-N" is account N, every balance covers every fee, the journal only counts turns and the seats of
/// the matches that start, and there is no support desk, no notifications and no developers.
/// </summary>
internal sealed class BenchBacking : IAccountDirectory, IStakeLedger, IRoomJournal, IPlayerDesk
{
    /// <summary>
    /// Indexed by number of seats, 0 to 4; Count reports only entries 2 and 4.
    /// </summary>
    private readonly long[] _startsBySeats = new long[5];
    private long _turns;

    /// <summary>Turns played so far, the monotonic time stamp of this count, and the matches started with 2 and with 4 seats.</summary>
    public string Count() => FormattableString.Invariant(
        $"turns={Interlocked.Read(ref _turns)} at={Stopwatch.GetTimestamp()} starts2={Interlocked.Read(ref _startsBySeats[2])} starts4={Interlocked.Read(ref _startsBySeats[4])}");

    /// <summary>
    /// The account is derived from the token, with nothing looked up: "bench-42" gives id 42, name
    /// "b42" and "Bench 42". The 6 skips the prefix. A token without that prefix, or with no number
    /// after it, gives null.
    /// </summary>
    public Task<PlayerAccount?> ValidateTokenAsync(string token, CancellationToken cancellationToken) =>
        Task.FromResult(token.StartsWith("bench-", StringComparison.Ordinal) && long.TryParse(token.AsSpan(6), out long id)
            ? new PlayerAccount(id, "b" + id, "Bench " + id, "1", false)
            : null);

    public Task<SignInOutcome> SignInAsync(string name, string password, CancellationToken cancellationToken) =>
        Task.FromResult(SignInOutcome.Refused("no passwords here"));

    public Task<SignInOutcome> RegisterAsync(Registration registration, CancellationToken cancellationToken) =>
        Task.FromResult(SignInOutcome.Refused("no registration here"));

    public Task<(bool Ok, string Message)> ChangePasswordAsync(
        long accountId, string oldPassword, string newPassword, string? keepToken, CancellationToken cancellationToken) =>
        Task.FromResult((false, "no passwords here"));

    public Task RequestPasswordResetAsync(string email, CancellationToken cancellationToken) => Task.CompletedTask;

    public Task SignOutAsync(string token, CancellationToken cancellationToken) => Task.CompletedTask;

    public Task<IReadOnlyList<long>> RevokedSinceAsync(long since, CancellationToken cancellationToken) => Task.FromResult<IReadOnlyList<long>>([]);

    public Task<(bool Ok, string Message)> UpdateProfileAsync(long accountId, string fullName, string image, CancellationToken cancellationToken) =>
        Task.FromResult((false, "no profiles here"));

    /// <summary>
    /// The same amount for any account and currency. Holds, settlements and refunds below leave it
    /// unchanged, so a long run cannot drain an account.
    /// </summary>
    public Task<decimal> BalanceAsync(long accountId, GameType currency, CancellationToken cancellationToken) => Task.FromResult(1_000_000m);

    /// <summary>
    /// Null means there is no reason to refuse the stake.
    /// </summary>
    public Task<string?> StakeRefusalAsync(long accountId, CancellationToken cancellationToken) => Task.FromResult<string?>(null);

    public Task HoldAsync(string roomName, GameType currency, IReadOnlyList<Stake> stakes, CancellationToken cancellationToken) => Task.CompletedTask;

    public Task SettleAsync(string roomName, IReadOnlyList<Payout> payouts, CancellationToken cancellationToken) => Task.CompletedTask;

    public Task RefundAsync(string roomName, CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>
    /// Holds are not recorded, so no room is ever listed as open.
    /// </summary>
    public Task<IReadOnlyList<string>> OpenRoomsAsync(CancellationToken cancellationToken) => Task.FromResult<IReadOnlyList<string>>([]);

    public Task<bool> DailyBonusClaimedAsync(long accountId, long day, CancellationToken cancellationToken) => Task.FromResult(false);

    /// <summary>
    /// Claims succeed but are not remembered, so DailyBonusClaimedAsync still answers false
    /// afterwards.
    /// </summary>
    public Task<bool> ClaimDailyBonusAsync(long accountId, long day, int rung, decimal amount, CancellationToken cancellationToken) => Task.FromResult(true);

    /// <summary>
    /// Turns the journal into the load figures: a "roll" entry counts as one turn and a "start"
    /// entry as one match. Other kinds are accepted and dropped, and no entry is kept.
    /// </summary>
    public Task AppendAsync(string roomName, JournalEntry entry, CancellationToken cancellationToken)
    {
        if (entry.Kind == "roll")
        {
            Interlocked.Increment(ref _turns);
        }
        else if (entry.Kind == "start")
        {
            // The seat count is the length of the payload's "places" array, so a start entry must
            // be JSON holding that array; otherwise this throws. Disposing the document returns
            // its pooled buffers.
            using var start = JsonDocument.Parse(entry.Payload);
            int seats = start.RootElement.GetProperty("places").GetArrayLength();
            // The index is capped at the last slot, so a match with 6 places would be counted
            // under 4 instead of running past the array.
            Interlocked.Increment(ref _startsBySeats[Math.Min(seats, _startsBySeats.Length - 1)]);
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// Empty even for a room that has appended entries, since AppendAsync only counts them.
    /// </summary>
    public Task<IReadOnlyList<JournalEntry>> ReadAsync(string roomName, CancellationToken cancellationToken) =>
        Task.FromResult<IReadOnlyList<JournalEntry>>([]);

    public Task<SupportMessage?> PostSupportAsync(long accountId, string text, int perMinute, CancellationToken cancellationToken) =>
        Task.FromResult<SupportMessage?>(null);

    public Task<IReadOnlyList<SupportMessage>> FetchSupportAsync(long accountId, CancellationToken cancellationToken) =>
        Task.FromResult<IReadOnlyList<SupportMessage>>([]);

    public Task<IReadOnlyList<SupportMessage>> UndeliveredSupportSinceAsync(long since, CancellationToken cancellationToken) =>
        Task.FromResult<IReadOnlyList<SupportMessage>>([]);

    /// <summary>
    /// There are no messages to mark, so nothing is ever reported as newly delivered; notices below
    /// behave alike.
    /// </summary>
    public Task<bool> MarkSupportDeliveredAsync(long messageId, CancellationToken cancellationToken) => Task.FromResult(false);

    public Task<IReadOnlyList<Notice>> PendingNoticesAsync(long accountId, CancellationToken cancellationToken) => Task.FromResult<IReadOnlyList<Notice>>([]);

    public Task<IReadOnlyList<Notice>> UndeliveredNoticesSinceAsync(long since, long afterId, CancellationToken cancellationToken) =>
        Task.FromResult<IReadOnlyList<Notice>>([]);

    public Task<bool> MarkNoticeDeliveredAsync(long noticeId, CancellationToken cancellationToken) => Task.FromResult(false);

    public Task<bool> IsDeveloperAsync(long accountId, CancellationToken cancellationToken) => Task.FromResult(false);

    public Task RecordLocationAsync(long accountId, double latitude, double longitude, double accuracyMetres, CancellationToken cancellationToken) =>
        Task.CompletedTask;

    /// <summary>
    /// A fixed mode, so the server gets the same answer throughout the run.
    /// </summary>
    public Task<string> ComplianceModeAsync(CancellationToken cancellationToken) => Task.FromResult("cash");
}
