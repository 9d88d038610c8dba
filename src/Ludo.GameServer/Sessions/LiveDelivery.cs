using Ludo.Data.Support;
using Ludo.GameServer.Backing;
using Ludo.Protocol.Messages;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Ludo.GameServer.Sessions;

/// <summary>
/// Carries what the back office wrote for a player to the player's live link, wherever it was written: every
/// <see cref="DeskOptions.DeliveryCheckMilliseconds"/> it looks for staff answers not yet delivered and pushes each
/// one whose player is online here. An answer is marked delivered before it is sent, and only by one link, so it
/// arrives once; a player who is offline reads it with the next fetch.
/// </summary>
public sealed class LiveDelivery(
    IPlayerDesk desk, SessionRegistry sessions, GameServerOptions options, TimeProvider time, ILogger<LiveDelivery> log) : BackgroundService
{
    // Another process stamps what it writes with its own clock; looking this much further back than the last look
    // keeps a slightly slow clock there (or a transaction that committed late) from hiding a line.
    private static readonly TimeSpan Overlap = TimeSpan.FromSeconds(5);

    private long _since = time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>One look: pushes every waiting answer whose player is online here.</summary>
    public async Task SweepAsync(CancellationToken cancellationToken)
    {
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        IReadOnlyList<SupportMessage> answers = await desk.UndeliveredSupportSinceAsync(_since - (long)Overlap.TotalMilliseconds, cancellationToken)
            .ConfigureAwait(false);
        _since = now;
        foreach (SupportMessage answer in answers)
        {
            if (sessions.Of(answer.PlayerId) is { Account: { } account } session
                && await desk.MarkSupportDeliveredAsync(answer.Id, cancellationToken).ConfigureAwait(false))
            {
                session.Send(GameCommands.SupportChatPushRequest, SupportChat.Param(answer, account));
            }
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(Math.Max(100, options.Desk.DeliveryCheckMilliseconds)), time);
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
        {
            try
            {
                await SweepAsync(stoppingToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.DeliverySweepFailed(e);
            }
        }
    }
}
