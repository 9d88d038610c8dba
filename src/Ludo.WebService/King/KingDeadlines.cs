using Ludo.Data;
using Ludo.Data.King;

using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Ludo.WebService.King;

/// <summary>
/// Every <see cref="SweepInterval"/> applies the King tables' deadlines: a missing report past its deadline sends
/// the table to the operators, a table nobody reported on is refunded. Every step is the store's, once.
/// </summary>
public sealed partial class KingDeadlines(LudoData data, KingRules rules, TimeProvider time, ILogger<KingDeadlines> log) : BackgroundService
{
    public static readonly TimeSpan SweepInterval = TimeSpan.FromMinutes(1);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(SweepInterval, time);
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
        {
            try
            {
                await data.King.SweepAsync(rules, stoppingToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                SweepFailed(log, e);
            }
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "applying the King tables' deadlines failed; trying again at the next sweep")]
    private static partial void SweepFailed(ILogger logger, Exception error);
}
