namespace Ludo.Data.Otp;

/// <summary>What an OTP is for; an OTP sent for one purpose is not accepted for another.</summary>
public enum OtpPurpose
{
    /// <summary>Sign-in or registration by mobile number.</summary>
    Login,

    /// <summary>Verifying the mobile number of a player who is already signed in.</summary>
    VerifyMobile,
}

/// <summary>The outcome of asking for an OTP.</summary>
public enum OtpSendStatus
{
    Sent,

    /// <summary>Asked again from the same address within 30 seconds of the last one.</summary>
    TooSoon,

    /// <summary>Five sent within the last hour at this address's asking, or twenty to the number from anywhere.</summary>
    TooMany,

    /// <summary>The requesting address used up its SMS for the day.</summary>
    AddressBudgetSpent,

    /// <summary>The service used up its SMS for the day.</summary>
    DailyBudgetSpent,
}

/// <summary>How many OTP messages may be sent in 24 hours: at one address's asking, and by the whole service.</summary>
public sealed record SmsBudget(int PerAddressPerDay, int PerDay)
{
    public static SmsBudget Unlimited { get; } = new(int.MaxValue, int.MaxValue);
}

/// <summary>
/// An OTP request: on success the public code that names it and the six digits to deliver by SMS; <paramref name="Wait"/>
/// is how long until the same number may ask again from the same address (the gap after a send, what is left of it
/// when refused as too soon).
/// </summary>
public sealed record OtpSendResult(OtpSendStatus Status, string? Code = null, string? Otp = null, TimeSpan Wait = default);

/// <summary>The outcome of checking an OTP.</summary>
public enum OtpCheckStatus
{
    /// <summary>Right OTP; it is now used up (or held for the registration that follows).</summary>
    Accepted,

    /// <summary>Wrong digits; the OTP stays valid until its fifth wrong try.</summary>
    Wrong,

    /// <summary>The fifth wrong try, or a later one: the OTP is void.</summary>
    Void,

    Expired,

    /// <summary>Already used, or replaced by a newer OTP.</summary>
    Used,

    /// <summary>No OTP with that code was sent to that number.</summary>
    Unknown,

    /// <summary>Too many wrong OTPs for this number recently; checking is paused.</summary>
    Locked,
}
