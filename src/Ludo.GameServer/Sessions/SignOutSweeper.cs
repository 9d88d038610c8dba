using Ludo.GameServer.Backing;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Ludo.GameServer.Sessions;

/// <summary>
/// Closes the live game links whose web token has been revoked (log-out elsewhere, sign-out everywhere, a
/// password change or reset), wherever the revocation was made: every
/// <see cref="GameServerOptions.SignOutCheckSeconds"/> it asks which accounts lost a token since its last look
/// and checks the token of each such account's session here.
/// </summary>
public sealed class SignOutSweeper(
    IAccountDirectory accounts, SessionRegistry sessions, GameServerOptions options, TimeProvider time, ILogger<SignOutSweeper> log) : BackgroundService
{
    public const string Reason = "Your session has ended. Please sign in again.";

    // Another process stamps its revocations with its own clock; looking this much further back than the last
    // sweep keeps a slightly slow clock there from hiding one.
    private static readonly TimeSpan Overlap = TimeSpan.FromSeconds(2);

    private long _since = time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>One look: signs out every session here whose token is no longer valid among the accounts that lost one.</summary>
    public async Task SweepAsync(CancellationToken cancellationToken)
    {
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        IReadOnlyList<long> revoked = await accounts.RevokedSinceAsync(_since - (long)Overlap.TotalMilliseconds, cancellationToken).ConfigureAwait(false);
        _since = now;
        foreach (long accountId in revoked)
        {
            if (sessions.Of(accountId) is { AccessToken: { } token } session
                && await accounts.ValidateTokenAsync(token, cancellationToken).ConfigureAwait(false) is null)
            {
                sessions.ForceOut(session, Reason);
            }
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(Math.Max(1, options.SignOutCheckSeconds)), time);
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
        {
            try
            {
                await SweepAsync(stoppingToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.SignOutSweepFailed(e);
            }
        }
    }
}
