namespace Ludo.Data.Withdrawals;

/// <summary>
/// Where a withdrawal stands. Pending, Held and ListCreated hold the player's cash; Paid, Failed and
/// Cancelled are final.
/// </summary>
public enum WithdrawalState
{
    /// <summary>Requested and waiting to be sent; the player may still cancel it.</summary>
    Pending,

    /// <summary>Stopped by an operator; not sent until released.</summary>
    Held,

    /// <summary>Sent to the payout provider, waiting for its word.</summary>
    ListCreated,

    Paid,
    Failed,
    Cancelled,
}

/// <summary>How the player is paid: the app's "payin" values.</summary>
public enum PayoutMethod
{
    Upi,
    Bank,
}

/// <summary>
/// One withdrawal request, in paise: the amount asked for, the tax and charge computed when it was
/// requested (the player receives <see cref="NetAmount"/>), and where the money goes. Its transitions are
/// the only ones allowed: reporting the final state it is already in changes nothing, and every other
/// change out of a final state throws.
/// </summary>
public sealed record Withdrawal
{
    public long Id { get; init; }

    public long PlayerId { get; init; }

    public long Amount { get; init; }

    public long Tds { get; init; }

    public long Charge { get; init; }

    /// <summary>The net winnings the tax was computed on.</summary>
    public long TaxedWinnings { get; init; }

    public int TaxYear { get; init; }

    public PayoutMethod Method { get; init; }

    /// <summary>The UPI address, or the bank account number.</summary>
    public required string Destination { get; init; }

    public string Ifsc { get; init; } = "";

    /// <summary>The name the money is paid to.</summary>
    public string Beneficiary { get; init; } = "";

    public WithdrawalState State { get; init; }

    public string Remark { get; init; } = "";

    public long CreatedAt { get; init; }

    public long? SentAt { get; init; }

    public long NetAmount => Amount - Tds - Charge;

    /// <summary>True while the cash is held for it.</summary>
    public bool IsOpen => State is WithdrawalState.Pending or WithdrawalState.Held or WithdrawalState.ListCreated;

    /// <summary>The player takes the request back while nothing has been sent.</summary>
    public WithdrawalState Cancel() => State switch
    {
        WithdrawalState.Pending or WithdrawalState.Cancelled => WithdrawalState.Cancelled,
        _ => throw new InvalidWithdrawalTransitionException("This request is already being processed and cannot be cancelled."),
    };

    /// <summary>An operator stops the request before it is sent.</summary>
    public WithdrawalState Hold() => State switch
    {
        WithdrawalState.Pending or WithdrawalState.Held => WithdrawalState.Held,
        _ => throw new InvalidWithdrawalTransitionException("Only a request that was not sent yet can be held."),
    };

    /// <summary>An operator lets a held request go on to be sent.</summary>
    public WithdrawalState Release() => State switch
    {
        WithdrawalState.Held or WithdrawalState.Pending => WithdrawalState.Pending,
        _ => throw new InvalidWithdrawalTransitionException("Only a held request can be released."),
    };

    /// <summary>The request is handed to the payout provider.</summary>
    public WithdrawalState Send() => State switch
    {
        WithdrawalState.Pending or WithdrawalState.ListCreated => WithdrawalState.ListCreated,
        _ => throw new InvalidWithdrawalTransitionException("Only a pending request can be sent."),
    };

    /// <summary>The money reached the player (the provider's word, or an operator's after a manual payout).</summary>
    public WithdrawalState Pay() => State switch
    {
        WithdrawalState.Pending or WithdrawalState.Held or WithdrawalState.ListCreated or WithdrawalState.Paid => WithdrawalState.Paid,
        _ => throw new InvalidWithdrawalTransitionException("This request was not paid out: it was " + State.ToString().ToLowerInvariant() + "."),
    };

    /// <summary>The payout failed or an operator refused it; the cash goes back to the player.</summary>
    public WithdrawalState Fail() => State switch
    {
        WithdrawalState.Pending or WithdrawalState.Held or WithdrawalState.ListCreated or WithdrawalState.Failed => WithdrawalState.Failed,
        _ => throw new InvalidWithdrawalTransitionException("This request is already " + State.ToString().ToLowerInvariant() + "."),
    };
}

/// <summary>Thrown for a change the withdrawal's state does not allow; the message can be shown as it stands.</summary>
public sealed class InvalidWithdrawalTransitionException : InvalidOperationException
{
    public InvalidWithdrawalTransitionException()
    {
    }

    public InvalidWithdrawalTransitionException(string message)
        : base(message)
    {
    }

    public InvalidWithdrawalTransitionException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
