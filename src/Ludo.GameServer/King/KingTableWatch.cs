using Ludo.Data;
using Ludo.Data.King;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Ludo.GameServer.King;

/// <summary>
/// Every <see cref="WatchInterval"/> passes on to the King room what changed in the shared data, wherever the change
/// was made (reports and decisions come through the web service).
/// </summary>
public sealed class KingTableWatch(KingLobby lobby, TimeProvider time, ILogger<KingTableWatch> log) : BackgroundService
{
    public static readonly TimeSpan WatchInterval = TimeSpan.FromSeconds(1);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(WatchInterval, time);
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
        {
            try
            {
                await lobby.PassOnChangesAsync(stoppingToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.KingWatchFailed(e);
            }
        }
    }
}
