using Ludo.Data;
using Ludo.Data.Withdrawals;

using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Payouts;

/// <summary>
/// Moves withdrawals through the payout provider on the service's clock: a pending request older than
/// the hold-back window is marked sent and then handed over (so a crash in between sends it again rather
/// than losing it), and every sent one is asked about until the provider pays or fails it. A pass can run
/// twice at once or again after a crash: every step is idempotent.
/// </summary>
public sealed partial class PayoutDispatcher(
    LudoData data, IPayoutProvider provider, TimeProvider clock, IOptionsMonitor<PayoutOptions> options, ILogger<PayoutDispatcher> logger)
    : BackgroundService
{
    /// <summary>
    /// Sends what is due and applies what the provider reports; returns how many requests it looked at. A
    /// request the provider fails to answer about is left for the next pass and holds up no other.
    /// </summary>
    public async Task<int> RunOnceAsync(CancellationToken cancellationToken)
    {
        var due = (clock.GetUtcNow() - TimeSpan.FromSeconds(options.CurrentValue.SendAfterSeconds)).ToUnixTimeMilliseconds();
        var pending = await data.Withdrawals.InStatesAsync([WithdrawalState.Pending], cancellationToken: cancellationToken).ConfigureAwait(false);
        var sent = await data.Withdrawals.InStatesAsync([WithdrawalState.ListCreated], cancellationToken: cancellationToken).ConfigureAwait(false);
        foreach (var withdrawal in pending.Where(withdrawal => withdrawal.CreatedAt <= due))
        {
            await EachAsync(withdrawal, SendAsync, cancellationToken).ConfigureAwait(false);
        }

        foreach (var withdrawal in sent)
        {
            await EachAsync(withdrawal, FollowAsync, cancellationToken).ConfigureAwait(false);
        }

        return pending.Count(withdrawal => withdrawal.CreatedAt <= due) + sent.Count;
    }

    private async Task SendAsync(Withdrawal withdrawal, CancellationToken cancellationToken)
    {
        try
        {
            if (await data.Withdrawals.MarkSentAsync(withdrawal.Id, cancellationToken).ConfigureAwait(false) is { } sent)
            {
                await provider.SendAsync(new PayoutOrder(sent), cancellationToken).ConfigureAwait(false);
            }
        }
        catch (InvalidWithdrawalTransitionException)
        {
            // Cancelled or held between the read and the change: nothing to send.
        }
    }

    private async Task FollowAsync(Withdrawal withdrawal, CancellationToken cancellationToken)
    {
        var order = new PayoutOrder(withdrawal);
        var report = await provider.StatusAsync(order, cancellationToken).ConfigureAwait(false);
        if (report.Status == PayoutStatus.Unknown)
        {
            await provider.SendAsync(order, cancellationToken).ConfigureAwait(false);
        }
        else
        {
            await ApplyAsync(data, report, logger, cancellationToken).ConfigureAwait(false);
        }
    }

    private async Task EachAsync(Withdrawal withdrawal, Func<Withdrawal, CancellationToken, Task> step, CancellationToken cancellationToken)
    {
        try
        {
            await step(withdrawal, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            StepFailed(logger, e, withdrawal.Id);
        }
    }

    /// <summary>
    /// Applies a provider's word to the withdrawal its transfer names. A report that contradicts a final
    /// state (a paid transfer reported failed later) changes nothing and is logged for an operator.
    /// </summary>
    public static async Task<Withdrawal?> ApplyAsync(LudoData data, PayoutReport report, ILogger logger, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(report);
        if (PayoutOrder.WithdrawalIdOf(report.TransferId) is not { } id)
        {
            return null;
        }

        try
        {
            return report.Status switch
            {
                PayoutStatus.Paid => await data.Withdrawals.PayAsync(id, "Paid", cancellationToken).ConfigureAwait(false),
                PayoutStatus.Failed => await data.Withdrawals.FailAsync(id, report.Reason.Length > 0 ? report.Reason : "The payout failed.", cancellationToken)
                    .ConfigureAwait(false),
                _ => await data.Withdrawals.FindAsync(id, cancellationToken).ConfigureAwait(false),
            };
        }
        catch (InvalidWithdrawalTransitionException e)
        {
            ReportContradicts(logger, report.TransferId, report.Status, e.Message);
            return await data.Withdrawals.FindAsync(id, cancellationToken).ConfigureAwait(false);
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var seconds = options.CurrentValue.PollSeconds;
        if (seconds <= 0)
        {
            return;
        }

        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(seconds), clock);
        do
        {
            try
            {
                await RunOnceAsync(stoppingToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                PassFailed(logger, e);
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Payout report for {TransferId} ({Status}) contradicts the withdrawal: {Reason}")]
    private static partial void ReportContradicts(ILogger logger, string transferId, PayoutStatus status, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Payout of withdrawal {Id} did not go through; the next pass tries again")]
    private static partial void StepFailed(ILogger logger, Exception error, long id);

    [LoggerMessage(Level = LogLevel.Error, Message = "A payout pass failed; the next pass tries again")]
    private static partial void PassFailed(ILogger logger, Exception error);
}
