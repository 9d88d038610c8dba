namespace Ludo.Data.Kyc;

/// <summary>Where a verification stands; the numbers are those the app reads.</summary>
public enum KycStatus
{
    Pending = 0,
    Decline = 1,
    Approved = 2,
}

/// <summary>What a player has verified: the PAN card, a bank account or a UPI address.</summary>
public enum KycKind
{
    Pan,
    Bank,
    Upi,
}
