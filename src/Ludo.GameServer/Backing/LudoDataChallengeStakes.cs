using Ludo.Data;
using Ludo.Data.Escrow;
using Ludo.Data.Ledger;

namespace Ludo.GameServer.Backing;

/// <summary>
/// Challenge stakes on the shared database: each hold is an escrow of its own, so a hold an earlier run left open is
/// voided at the next start like any room that never finished.
/// </summary>
public sealed class LudoDataChallengeStakes(LudoData data) : IChallengeStakes
{
    public async Task HoldAsync(string holdId, long accountId, decimal amount, CancellationToken cancellationToken)
    {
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

    public Task<bool> PostToRoomAsync(string roomName, IReadOnlyList<string> holdIds, CancellationToken cancellationToken) =>
        data.Escrow.MoveIntoRoomAsync(roomName, holdIds, cancellationToken);
}
