using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Ludo.WebService.Rewards;

/// <summary>
/// At start and every five minutes: keeps the lottery's seeds committed ahead and draws each day soon after
/// it ends, and pays referrers their share of referred players' stakes when stakes are what referrals earn on.
/// </summary>
public sealed partial class RewardSweep(LotteryDraws draws, StakeReferrals stakes, TimeProvider clock, ILogger<RewardSweep> logger)
    : BackgroundService
{
    private static readonly TimeSpan Every = TimeSpan.FromMinutes(5);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Every, clock);
        do
        {
            try
            {
                await draws.CatchUpAsync(stoppingToken).ConfigureAwait(false);
                await stakes.PayAsync(stoppingToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                SweepFailed(logger, e);
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
    }

    [LoggerMessage(Level = LogLevel.Error, Message = "The rewards sweep failed; the next sweep tries again")]
    private static partial void SweepFailed(ILogger logger, Exception error);
}
