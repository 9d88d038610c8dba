namespace Ludo.Data.Ledger;

/// <summary>One line of a transaction: an amount in paise added to (positive) or taken from (negative) an account.</summary>
public readonly record struct LedgerLeg(LedgerAccount Account, long Amount);

/// <summary>
/// One money movement: legs that sum to zero, under an idempotency key that can be applied only once.
/// </summary>
public sealed record LedgerPosting(string IdempotencyKey, string Kind, string Memo, IReadOnlyList<LedgerLeg> Legs)
{
    /// <summary>Throws when the posting is not a balanced movement of real amounts.</summary>
    public void Validate()
    {
        ArgumentException.ThrowIfNullOrEmpty(IdempotencyKey);
        if (Legs.Count < 2)
        {
            throw new InvalidOperationException("A transaction moves money between at least two accounts.");
        }

        if (Legs.Any(leg => leg.Amount == 0))
        {
            throw new InvalidOperationException("A transaction leg moves a non-zero amount.");
        }

        if (Legs.Sum(leg => leg.Amount) != 0)
        {
            throw new InvalidOperationException("A transaction's legs sum to zero.");
        }
    }
}
