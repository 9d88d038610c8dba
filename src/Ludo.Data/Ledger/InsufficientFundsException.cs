namespace Ludo.Data.Ledger;

/// <summary>Thrown when a movement would take an account below zero; the whole transaction is rolled back.</summary>
public sealed class InsufficientFundsException : Exception
{
    public InsufficientFundsException()
        : base("Insufficient balance.")
    {
    }

    public InsufficientFundsException(string message)
        : base(message)
    {
    }

    public InsufficientFundsException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public string? AccountName { get; init; }
}
