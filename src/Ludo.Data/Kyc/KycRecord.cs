namespace Ludo.Data.Kyc;

/// <summary>
/// One verification record of a player. <see cref="Number"/> is the PAN, the account number or the UPI
/// address; <see cref="Name"/> the name on the PAN or the account holder's name; <see cref="Image"/> the
/// stored name of the PAN or passbook picture. Its transitions are the only ones allowed: a new or
/// declined record may be submitted (again) for review, a pending one approved or declined, and an
/// approved record never changes; every other change throws.
/// </summary>
public sealed record KycRecord
{
    public long Id { get; init; }

    public long PlayerId { get; init; }

    public KycKind Kind { get; init; }

    public KycStatus Status { get; init; }

    public required string Number { get; init; }

    public string Name { get; init; } = "";

    public string Dob { get; init; } = "";

    public string BankName { get; init; } = "";

    public string BranchName { get; init; } = "";

    public string Ifsc { get; init; } = "";

    public string Image { get; init; } = "";

    public string Remark { get; init; } = "";

    public long UpdatedAt { get; init; }

    /// <summary>The state after the player submits the record's details again.</summary>
    public KycStatus Submit() => Status switch
    {
        KycStatus.Pending or KycStatus.Decline => KycStatus.Pending,
        _ => throw new InvalidKycTransitionException("This record is verified and can no longer be changed."),
    };

    /// <summary>The state after a reviewer approves the record.</summary>
    public KycStatus Approve() => Status == KycStatus.Pending
        ? KycStatus.Approved
        : throw new InvalidKycTransitionException("Only a record waiting for review can be approved.");

    /// <summary>The state after a reviewer declines the record.</summary>
    public KycStatus Decline() => Status == KycStatus.Pending
        ? KycStatus.Decline
        : throw new InvalidKycTransitionException("Only a record waiting for review can be declined.");
}

/// <summary>Thrown for a change the record's state does not allow; the message can be shown as it stands.</summary>
public sealed class InvalidKycTransitionException : InvalidOperationException
{
    public InvalidKycTransitionException()
    {
    }

    public InvalidKycTransitionException(string message)
        : base(message)
    {
    }

    public InvalidKycTransitionException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
