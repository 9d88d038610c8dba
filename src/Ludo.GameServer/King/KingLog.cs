/*
 * Supplies the warning KingTableWatch logs when a pass throws, before its loop awaits the next
 * tick.
 */
using Microsoft.Extensions.Logging;

namespace Ludo.GameServer.King;

internal static partial class KingLog
{
    [LoggerMessage(Level = LogLevel.Warning, Message = "passing on King table changes failed; trying again at the next look")]
    public static partial void KingWatchFailed(this ILogger log, Exception ex);
}
