using Ludo.Data;
using Ludo.Data.Escrow;
using Ludo.Data.Ledger;
using Ludo.GameServer.Ownership;

namespace Ludo.GameServer.Backing;

/// <summary>
/// Challenge stakes on the shared database: each hold is an escrow of its own, recorded as this process's first, so a
/// hold whose process stopped is voided by the process that takes it over, like any room that never started.
/// </summary>
public sealed class LudoDataChallengeStakes(LudoData data, IRoomOwnership ownership) : IChallengeStakes
{
    public async Task HoldAsync(string holdId, long accountId, decimal amount, CancellationToken cancellationToken)
    {
        await OpenAsync(holdId, cancellationToken).ConfigureAwait(false);
        try
        {
            await data.Escrow.HoldAsync(holdId, [new RoomStake(accountId, Money.ToPaise(amount))], cancellationToken).ConfigureAwait(false);
        }
        catch (Data.Ledger.InsufficientFundsException)
        {
            throw new InsufficientFundsException(accountId);
        }
    }

    public async Task<bool> VoidAsync(string holdId, CancellationToken cancellationToken) =>
        await data.Escrow.RefundAsync(holdId, cancellationToken).ConfigureAwait(false) == EscrowClose.Closed;

    public async Task<bool> PostToRoomAsync(string roomName, IReadOnlyList<string> holdIds, CancellationToken cancellationToken)
    {
        await OpenAsync(roomName, cancellationToken).ConfigureAwait(false);
        return await data.Escrow.MoveIntoRoomAsync(roomName, holdIds, cancellationToken).ConfigureAwait(false);
    }

    private async Task OpenAsync(string escrowId, CancellationToken cancellationToken)
    {
        if (!await ownership.OpenAsync(escrowId, null, cancellationToken).ConfigureAwait(false))
        {
            throw new InvalidOperationException($"{escrowId} is recorded as another game server's");
        }
    }
}
