namespace Ludo.Data.Payments;

/// <summary>Where a deposit order stands. Created is the only state an order can leave.</summary>
public enum PaymentState
{
    Created,
    Paid,
    Failed,
}

/// <summary>
/// A deposit order: the amount a player chose and whether the gateway paid it. Its transitions are the
/// only ones allowed: a created order becomes paid or failed; a paid order stays paid (reporting it paid
/// again is no change); every other change throws.
/// </summary>
public sealed record PaymentOrder(string OrderId, long PlayerId, long Amount, PaymentState State, string? GatewayTxnId, long CreatedAt)
{
    /// <summary>The state after the gateway reports the order paid; throws for a failed order.</summary>
    public PaymentState Pay() => State switch
    {
        PaymentState.Created or PaymentState.Paid => PaymentState.Paid,
        _ => throw new InvalidPaymentTransitionException("This payment has failed and cannot be paid."),
    };

    /// <summary>The state after the gateway reports the order failed; throws for a paid order.</summary>
    public PaymentState Fail() => State switch
    {
        PaymentState.Created or PaymentState.Failed => PaymentState.Failed,
        _ => throw new InvalidPaymentTransitionException("This payment is already complete."),
    };
}

/// <summary>Thrown for a payment report that the order's state does not allow; the message can be shown to the player.</summary>
public sealed class InvalidPaymentTransitionException : InvalidOperationException
{
    public InvalidPaymentTransitionException()
    {
    }

    public InvalidPaymentTransitionException(string message)
        : base(message)
    {
    }

    public InvalidPaymentTransitionException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
