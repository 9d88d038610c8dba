namespace Ludo.Data.Ledger;

/// <summary>Whole-ledger sums that are zero in a sound ledger, for audits and tests.</summary>
public sealed record LedgerTotals(long SumOfBalances, long SumOfEntries, long UnbalancedTransactions, long BalancesNotMatchingEntries)
{
    public bool IsSound => SumOfBalances == 0 && SumOfEntries == 0 && UnbalancedTransactions == 0 && BalancesNotMatchingEntries == 0;
}
