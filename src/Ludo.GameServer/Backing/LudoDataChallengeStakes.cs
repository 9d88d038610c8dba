using Ludo.Data;
using Ludo.Data.Escrow;
using Ludo.Data.Ledger;
using Ludo.GameServer.Ownership;

namespace Ludo.GameServer.Backing;

/// <summary>
/// Challenge stakes on the shared database: each hold is an escrow of its own, recorded as this process's hold outside
/// a room first, so this run's take-over leaves it alone while the process that stopped, or ran before, has its holds
/// voided by the process that takes them over, like any room that never started.
/// </summary>
public sealed class LudoDataChallengeStakes(LudoData data, IRoomOwnership ownership) : IChallengeStakes
{
    public async Task HoldAsync(string holdId, long accountId, decimal amount, CancellationToken cancellationToken)
    {
        await OpenHoldAsync(holdId, cancellationToken).ConfigureAwait(false);
        try
        {
            await data.Escrow.HoldAsync(holdId, [new RoomStake(accountId, Money.ToPaise(amount))], cancellationToken).ConfigureAwait(false);
        }
        catch (Data.Ledger.InsufficientFundsException)
        {
            await ownership.CloseAsync(holdId, cancellationToken).ConfigureAwait(false);
            throw new InsufficientFundsException(accountId);
        }
        catch
        {
            // Held or not, the take-over closes it.
            await HandToTakeOverAsync(holdId, cancellationToken).ConfigureAwait(false);
            throw;
        }
    }

    public async Task<bool> VoidAsync(string holdId, CancellationToken cancellationToken)
    {
        bool voided;
        try
        {
            voided = await data.Escrow.RefundAsync(holdId, cancellationToken).ConfigureAwait(false) == EscrowClose.Closed;
        }
        catch
        {
            await HandToTakeOverAsync(holdId, cancellationToken).ConfigureAwait(false);
            throw;
        }
        await ownership.CloseAsync(holdId, cancellationToken).ConfigureAwait(false);
        return voided;
    }

    public async Task<bool> PostToRoomAsync(string roomName, IReadOnlyList<string> holdIds, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(holdIds);
        await OpenHoldAsync(roomName, cancellationToken).ConfigureAwait(false);
        bool posted;
        try
        {
            posted = await data.Escrow.MoveIntoRoomAsync(roomName, holdIds, cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await HandToTakeOverAsync(roomName, cancellationToken).ConfigureAwait(false);
            throw;
        }
        foreach (string closed in posted ? holdIds : [roomName])
        {
            await ownership.CloseAsync(closed, cancellationToken).ConfigureAwait(false);
        }
        return posted;
    }

    public Task RoomOpenedAsync(string roomName, CancellationToken cancellationToken) => HandToTakeOverAsync(roomName, cancellationToken);

    private async Task OpenHoldAsync(string escrowId, CancellationToken cancellationToken)
    {
        if (!await ownership.OpenHoldAsync(escrowId, cancellationToken).ConfigureAwait(false))
        {
            throw new InvalidOperationException($"{escrowId} is recorded already");
        }
    }

    /// <summary>The escrow is a room's from now, for the take-over to close should no room of this process's play it.</summary>
    private async Task HandToTakeOverAsync(string escrowId, CancellationToken cancellationToken)
    {
        if (!await ownership.OpenAsync(escrowId, null, cancellationToken).ConfigureAwait(false))
        {
            throw new InvalidOperationException($"{escrowId} is recorded as another game server's");
        }
    }
}
