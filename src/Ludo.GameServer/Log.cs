/*
 * Declares log messages as extension methods on ILogger, whose bodies the logging source generator
 * writes from the attributes. Each placeholder takes the parameter of the same name, letter case
 * aside, so the two must be renamed together. An Exception parameter has no placeholder: it goes
 * to the logger as the entry's exception, with its stack trace.
 */
using Microsoft.Extensions.Logging;

namespace Ludo.GameServer;

/// <summary>The game server's log lines, generated once so that disabled levels cost nothing.</summary>
internal static partial class Log
{
    /// <summary>
    /// Takes no exception, so the command's name is all the line keeps of what was dropped.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "room {Room}: command queue full, dropped {Command}")]
    public static partial void RoomQueueFull(this ILogger log, string room, string command);

    [LoggerMessage(Level = LogLevel.Error, Message = "room {Room}: {Command} failed")]
    public static partial void RoomCommandFailed(this ILogger log, Exception ex, string room, string command);

    [LoggerMessage(Level = LogLevel.Information, Message = "room {Room}: account {Account} cannot cover the entry fee")]
    public static partial void StakeRefused(this ILogger log, string room, long account);

    [LoggerMessage(Level = LogLevel.Error, Message = "room {Room}: {Step} failed; the stakes stay in escrow until the next start closes the room")]
    public static partial void MoneyStepFailed(this ILogger log, Exception ex, string room, string step);

    /// <summary>
    /// The attempt number tells repeated lines for one room apart, and each carries the exception
    /// of its own attempt.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "room {Room}: settlement attempt {Attempt} failed; trying again shortly")]
    public static partial void SettleRetried(this ILogger log, Exception ex, string room, int attempt);

    /// <summary>
    /// The three counts are all int, so swapped arguments would still compile. Passing 2, 1, 3
    /// reports 2 matches resumed, 1 room settled and 3 refunded.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "took over {Resumed} running matches, settled {Settled} rooms from their journalled results and refunded {Refunded} rooms that had not started, of game servers that stopped")]
    public static partial void RoomsAdopted(this ILogger log, int resumed, int settled, int refunded);

    /// <summary>
    /// The cause comes as text, not as an exception, so the caller must word a reason that explains
    /// the refund.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "room {Room}: taken over but not resumed, so it is voided and every stake refunded: {Reason}")]
    public static partial void RoomNotResumed(this ILogger log, string room, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "room {Room}: taken over from a game server that stopped and could not be closed now; it is tried again at the next look")]
    public static partial void LeftoverFailed(this ILogger log, Exception ex, string room);

    /// <summary>
    /// Written on the side that loses the room, while RoomsAdopted counts rooms on the side that
    /// takes them.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "room {Room}: taken over by another game server after this one's lease ran out; it stops here and its players reconnect")]
    public static partial void RoomTaken(this ILogger log, string room);

    [LoggerMessage(Level = LogLevel.Warning, Message = "room {Room}: ended, but its record as this game server's could not be removed")]
    public static partial void RoomNotForgotten(this ILogger log, Exception ex, string room);

    /// <summary>
    /// Covers both calls of OwnershipWatch's beat. When RenewAsync throws, AdoptAsync is skipped
    /// until the next beat (10 seconds later for a 30-second lease), and only the exception shows
    /// which of the two failed.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "renewing this game server's lease or looking for rooms of stopped servers failed; trying again at the next look")]
    public static partial void OwnershipFailed(this ILogger log, Exception ex);

    [LoggerMessage(Level = LogLevel.Warning, Message = "room {Room}: balance of account {Account} not refreshed")]
    public static partial void BalanceNotRefreshed(this ILogger log, Exception ex, string room, long account);

    /// <summary>
    /// One line stands for a whole batch: the count gives its size, and the entries themselves are
    /// not logged.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "room {Room}: {Count} journal entries not written")]
    public static partial void JournalFailed(this ILogger log, Exception ex, string room, int count);

    [LoggerMessage(Level = LogLevel.Information, Message = "connection {Session} closed: {Reason}")]
    public static partial void ConnectionClosed(this ILogger log, string session, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "connection {Session} failed")]
    public static partial void ConnectionFailed(this ILogger log, Exception ex, string session);

    [LoggerMessage(Level = LogLevel.Error, Message = "connection {Session}: {Command} failed")]
    public static partial void CommandFailed(this ILogger log, Exception ex, string session, string command);

    [LoggerMessage(Level = LogLevel.Warning, Message = "looking for revoked sessions failed; trying again at the next look")]
    public static partial void SignOutSweepFailed(this ILogger log, Exception ex);

    [LoggerMessage(Level = LogLevel.Warning, Message = "looking for answers and notices waiting for players online here failed; trying again at the next look")]
    public static partial void DeliverySweepFailed(this ILogger log, Exception ex);
}
