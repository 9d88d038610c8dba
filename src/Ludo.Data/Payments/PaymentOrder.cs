namespace Ludo.Data.Payments;

/// <summary>Where a deposit order stands. Paid is the only state an order never leaves.</summary>
public enum PaymentState
{
    Created,
    Paid,
    Failed,

    /// <summary>Not paid within its lifetime; the gateway may still confirm a late payment, which is then credited.</summary>
    Expired,
}

/// <summary>
/// A deposit order: what the player pays and how it is booked, the gateway that takes the payment (and
/// its own reference for the order), and whether that gateway has confirmed it. Only the gateway's word
/// moves it: confirmed paid from any state (money the gateway took is never lost, even when it arrives
/// after a failed attempt or after the order expired); failed only while it is not paid.
/// </summary>
public sealed record PaymentOrder(
    string OrderId,
    long PlayerId,
    DepositSplit Split,
    PaymentState State,
    string Gateway,
    string? GatewayRef,
    string? GatewayTxnId,
    long CreatedAt,
    long ExpiresAt,
    long? PaidAt)
{
    /// <summary>What the player pays, in paise.</summary>
    public long Amount => Split.Paid;

    /// <summary>The first eight characters of the order id after its prefix, upper case: enough to tell a player's orders apart.</summary>
    public string ShortId => Shorten(OrderId);

    /// <summary>True when the gateway confirmed the payment after the order's lifetime had ended.</summary>
    public bool PaidLate => PaidAt > ExpiresAt;

    public static string Shorten(string orderId)
    {
        ArgumentNullException.ThrowIfNull(orderId);
        var start = orderId.IndexOf('_', StringComparison.Ordinal) + 1;
        return orderId.Length - start > 8 ? orderId.Substring(start, 8).ToUpperInvariant() : orderId;
    }

    /// <summary>The state after the gateway confirms the payment.</summary>
    public static PaymentState Pay() => PaymentState.Paid;

    /// <summary>The state after the gateway reports the payment failed; throws for a paid order.</summary>
    public PaymentState Fail() => State switch
    {
        PaymentState.Paid => throw new InvalidPaymentTransitionException("This payment is already complete."),
        PaymentState.Expired => PaymentState.Expired,
        _ => PaymentState.Failed,
    };

    /// <summary>The state at <paramref name="now"/> when the gateway has not confirmed the payment: expired once the lifetime is over.</summary>
    public PaymentState Expire(long now) => State == PaymentState.Created && now >= ExpiresAt ? PaymentState.Expired : State;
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
