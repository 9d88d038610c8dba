namespace Ludo.Data.Ledger;

/// <summary>One movement on one of a player's accounts, as a statement shows it.</summary>
public sealed record StatementLine(
    long TransactionId, long At, string TransactionKind, string Memo, LedgerAccountKind Account, long Amount, long BalanceAfter);
