using Ludo.Data;

using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Ludo.WebService.Withdrawals;

/// <summary>
/// Takes the year-end tax of every player whose financial year has ended, at start and every six hours,
/// so tax payable is complete for players who never withdraw again. Players who do are closed at once by
/// their next call, whichever comes first.
/// </summary>
public sealed partial class TaxYearSweep(LudoData data, TimeProvider clock, ILogger<TaxYearSweep> logger) : BackgroundService
{
    private static readonly TimeSpan Every = TimeSpan.FromHours(6);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Every, clock);
        do
        {
            try
            {
                await data.Withdrawals.CloseEndedYearsAsync(stoppingToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                SweepFailed(logger, e);
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
    }

    [LoggerMessage(Level = LogLevel.Error, Message = "Closing ended tax years failed; the next sweep tries again")]
    private static partial void SweepFailed(ILogger logger, Exception error);
}
