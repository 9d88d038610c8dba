namespace Ludo.Data.Ledger;

/// <summary>
/// What a ledger account holds. A player has one account of each player kind; the others exist once
/// (escrow once per room). Only the system accounts may go below zero.
/// </summary>
public enum LedgerAccountKind
{
    /// <summary>Money the player paid in; can be staked, not withdrawn.</summary>
    Deposit,

    /// <summary>Prizes won; the withdrawable cash.</summary>
    Winnings,

    /// <summary>Promotional money; covers part of a stake.</summary>
    Bonus,

    /// <summary>Earnings from referred players.</summary>
    Referral,

    /// <summary>The operator's own account: fees earned, promotions paid.</summary>
    House,

    /// <summary>Stakes held for one room until it is settled or refunded.</summary>
    Escrow,

    /// <summary>Tax deducted at source, owed to the tax authority.</summary>
    TdsPayable,

    /// <summary>Money the payment gateway has confirmed but not yet settled to the operator.</summary>
    GatewayClearing,

    /// <summary>A player's cash held for a withdrawal that is neither paid nor released yet.</summary>
    WithdrawalPending,

    /// <summary>Money paid out to players' bank accounts and UPI addresses.</summary>
    Payout,

    /// <summary>Transaction charges taken on withdrawals.</summary>
    Fees,

    /// <summary>GST charged on deposits, owed to the tax authority.</summary>
    GstPayable,

    /// <summary>What the operator spends on rewards: daily bonuses, wheel prizes, cashbacks, lottery prizes, referral earnings.</summary>
    Promotions,

    /// <summary>A player's chips in the edition not played for cash, counted in whole chips; never money.</summary>
    Chips,

    /// <summary>Where chips sold by the store come from, counted in whole chips.</summary>
    ChipStore,
}
