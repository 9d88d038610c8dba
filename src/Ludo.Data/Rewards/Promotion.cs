using Ludo.Data.Ledger;

namespace Ludo.Data.Rewards;

/// <summary>A reward paid from the operator's promotions account to one of the player's balances.</summary>
internal static class Promotion
{
    public static LedgerPosting Pay(string key, string kind, string memo, long playerId, LedgerAccountKind balance, long paise) =>
        new(key, kind, memo, [new(LedgerAccount.Promotions, -paise), new(LedgerAccount.Player(playerId, balance), paise)]);
}
