using System.Text.Json.Nodes;
using Ludo.Data.Notices;
using Ludo.Data.Support;
using Ludo.GameServer.Backing;
using Ludo.Protocol.Messages;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Ludo.GameServer.Sessions;

/// <summary>
/// Carries what waits for a player to the player's live link, wherever it was written: the staff's support answers
/// and the notifications of every feature, and the operator's compliance mode to the lobby's figures. Every <see cref="DeskOptions.DeliveryCheckMilliseconds"/> it looks for
/// what has not been delivered and pushes each item whose player is online here; at sign-in it pushes the player's
/// waiting notifications. An item is marked delivered before it is sent, and only by one link, so it arrives once;
/// a support answer for a player who is offline is read with the next fetch.
/// </summary>
public sealed class LiveDelivery(
    IPlayerDesk desk, SessionRegistry sessions, LobbyUpdates lobby, GameServerOptions options, TimeProvider time, ILogger<LiveDelivery> log)
    : BackgroundService
{
    // Another process stamps what it writes with its own clock; looking this much further back than the last look
    // keeps a slightly slow clock there (or a transaction that committed late) from hiding an item.
    private static readonly TimeSpan Overlap = TimeSpan.FromSeconds(5);

    private long _since = time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>One look: pushes every waiting answer and notification whose player is online here, then reads the compliance mode.</summary>
    public async Task SweepAsync(CancellationToken cancellationToken)
    {
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        long since = _since - (long)Overlap.TotalMilliseconds;
        IReadOnlyList<SupportMessage> answers = await desk.UndeliveredSupportSinceAsync(since, cancellationToken).ConfigureAwait(false);
        _since = now;
        foreach (SupportMessage answer in answers)
        {
            if (sessions.Of(answer.PlayerId) is { Account: { } account } session
                && await desk.MarkSupportDeliveredAsync(answer.Id, cancellationToken).ConfigureAwait(false))
            {
                session.Send(GameCommands.SupportChatPushRequest, SupportChat.Param(answer, account));
            }
        }
        // A broadcast reaches many players at once: its notices are read a page at a time.
        IReadOnlyList<Notice> notices;
        long afterId = 0;
        do
        {
            notices = await desk.UndeliveredNoticesSinceAsync(since, afterId, cancellationToken).ConfigureAwait(false);
            foreach (Notice notice in notices)
            {
                afterId = notice.Id;
                if (sessions.Of(notice.PlayerId) is { } session)
                {
                    await DeliverAsync(session, notice, cancellationToken).ConfigureAwait(false);
                }
            }
        }
        while (notices.Count == NoticeBox.PageSize);
        lobby.ModeIs(await desk.ComplianceModeAsync(cancellationToken).ConfigureAwait(false));
    }

    /// <summary>Pushes the notifications that waited for the player while it was offline (called once the session signed in).</summary>
    public async Task SignedInAsync(ClientSession session, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (session.Account is not { } account)
        {
            return;
        }
        try
        {
            foreach (Notice notice in await desk.PendingNoticesAsync(account.Id, cancellationToken).ConfigureAwait(false))
            {
                await DeliverAsync(session, notice, cancellationToken).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The sign-in stands; what waited stays waiting for the next sign-in.
            log.DeliverySweepFailed(e);
        }
    }

    /// <summary>A notice as the parameter object of "NOTIFICATION_EVENT": its title and body, and its message keys.</summary>
    public static KXObject Param(Notice notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        var param = new KXObject();
        var shown = new KXObject();
        shown.PutUtfString("title", notice.Title);
        shown.PutUtfString("body", notice.Body);
        param.PutKXObject("notification", shown);
        param.PutKXObject("data", new KXObject(JsonNode.Parse(notice.Data) as JsonObject ?? []));
        param.PutUtfString("topic", notice.Topic);
        return param;
    }

    private async Task DeliverAsync(ClientSession session, Notice notice, CancellationToken cancellationToken)
    {
        if (await desk.MarkNoticeDeliveredAsync(notice.Id, cancellationToken).ConfigureAwait(false))
        {
            session.Send(GameCommands.NotificationEvent, Param(notice));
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
