using System.Globalization;

namespace Ludo.Data.Ledger;

/// <summary>The name of one ledger account; names are unique and say who the account belongs to.</summary>
public readonly record struct LedgerAccount(string Name, LedgerAccountKind Kind, long? PlayerId)
{
    public static LedgerAccount House { get; } = new("house", LedgerAccountKind.House, null);

    public static LedgerAccount TdsPayable { get; } = new("tds-payable", LedgerAccountKind.TdsPayable, null);

    public static LedgerAccount GatewayClearing { get; } = new("gateway-clearing", LedgerAccountKind.GatewayClearing, null);

    public static LedgerAccount Payout { get; } = new("payout", LedgerAccountKind.Payout, null);

    public static LedgerAccount Fees { get; } = new("fees", LedgerAccountKind.Fees, null);

    public static LedgerAccount GstPayable { get; } = new("gst-payable", LedgerAccountKind.GstPayable, null);

    public static LedgerAccount Promotions { get; } = new("promotions", LedgerAccountKind.Promotions, null);

    /// <summary>Issues the chips players buy; its balance is minus every chip sold.</summary>
    public static LedgerAccount ChipStore { get; } = new("chip-store", LedgerAccountKind.ChipStore, null);

    /// <summary>The four kinds of balance a player holds.</summary>
    public static IReadOnlyList<LedgerAccountKind> PlayerKinds { get; } =
        [LedgerAccountKind.Deposit, LedgerAccountKind.Winnings, LedgerAccountKind.Bonus, LedgerAccountKind.Referral];

    public bool MayGoNegative => Kind is LedgerAccountKind.House or LedgerAccountKind.TdsPayable or LedgerAccountKind.GatewayClearing
        or LedgerAccountKind.Payout or LedgerAccountKind.Fees or LedgerAccountKind.GstPayable or LedgerAccountKind.Promotions
        or LedgerAccountKind.ChipStore;

    public static LedgerAccount Player(long playerId, LedgerAccountKind kind)
    {
        if (!PlayerKinds.Contains(kind))
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a player balance.");
        }

        return new(string.Create(CultureInfo.InvariantCulture, $"player:{playerId}:{kind.ToString().ToLowerInvariant()}"), kind, playerId);
    }

    /// <summary>The player's cash held for withdrawals that are waiting to be paid.</summary>
    public static LedgerAccount WithdrawalPending(long playerId) =>
        new(string.Create(CultureInfo.InvariantCulture, $"player:{playerId}:withdrawal-pending"), LedgerAccountKind.WithdrawalPending, playerId);

    /// <summary>The player's chips, kept apart from every money balance.</summary>
    public static LedgerAccount Chips(long playerId) =>
        new(string.Create(CultureInfo.InvariantCulture, $"player:{playerId}:chips"), LedgerAccountKind.Chips, playerId);

    public static LedgerAccount Escrow(string roomId)
    {
        ArgumentException.ThrowIfNullOrEmpty(roomId);
        return new("escrow:" + roomId, LedgerAccountKind.Escrow, null);
    }
}
