namespace Ludo.Data.Compliance;

/// <summary>A money path is closed to this player now (the operator's mode, or the player's place, age or limits); the message says why, in the player's words.</summary>
public sealed class MoneyRefusedException : Exception
{
    public MoneyRefusedException()
    {
    }

    public MoneyRefusedException(string message)
        : base(message)
    {
    }

    public MoneyRefusedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>The player refused, when the refusal is one player's own (0 for the operator's mode).</summary>
    public long PlayerId { get; init; }
}
