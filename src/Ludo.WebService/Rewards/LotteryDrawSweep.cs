/*
 * Runs the lottery catch-up in the background, once at start and then on a five-minute timer, with
 * one loop doing both so that sweeps never overlap.
 */
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Ludo.WebService.Rewards;

/// <summary>Keeps the lottery's seeds committed ahead and draws each day soon after it ends, at start and every five minutes.</summary>
public sealed partial class LotteryDrawSweep(LotteryDraws draws, TimeProvider clock, ILogger<LotteryDrawSweep> logger) : BackgroundService
{
    private static readonly TimeSpan Every = TimeSpan.FromMinutes(5);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Every, clock);
        // The body comes before the wait, so the first sweep does not sit out five minutes.
        do
        {
            try
            {
                // Any failure but cancellation is logged and swallowed, because an exception
                // leaving ExecuteAsync would end the loop; cancellation passes through to stop it.
                await draws.CatchUpAsync(stoppingToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                SweepFailed(logger, e);
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
    }

    [LoggerMessage(Level = LogLevel.Error, Message = "The lottery's draw sweep failed; the next sweep tries again")]
    private static partial void SweepFailed(ILogger logger, Exception error);
}
