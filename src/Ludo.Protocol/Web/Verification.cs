using System.Text.Json.Serialization;

namespace Ludo.Protocol.Web;

/// <summary>Where a verification stands; read as number or name, written by name.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<VerificationStatus>))]
public enum VerificationStatus
{
    Pending = 0,
    Decline = 1,
    Approved = 2,
}

/// <summary>The kind of identity card; the PAN card is id 1.</summary>
public class IdCard
{
    public int id { get; set; }

    public string? cardName { get; set; }
}

/// <summary>The player's PAN card record; <see cref="dobOnId"/> is day "/" month "/" year.</summary>
public class IdCardDetail
{
    public int id { get; set; }

    public IdCard? idCard { get; set; }

    /// <summary>The card's picture address.</summary>
    public string? image { get; set; }

    public string? nameOnId { get; set; }

    public string? dobOnId { get; set; }

    public string? number { get; set; }

    public VerificationStatus status { get; set; }

    /// <summary>The service's note to the player.</summary>
    public string? remark { get; set; }
}

public class Bank
{
    public int id { get; set; }

    public string? bankName { get; set; }
}

/// <summary>The player's bank account record.</summary>
public class BankDetail
{
    public int id { get; set; }

    public Bank? bank { get; set; }

    public VerificationStatus status { get; set; }

    public string? bankName { get; set; }

    public string? branchName { get; set; }

    public string? acHolderName { get; set; }

    public string? accountNumber { get; set; }

    public string? ifsc { get; set; }

    /// <summary>The passbook picture address.</summary>
    public string? image { get; set; }

    public string? remark { get; set; }
}

/// <summary>The player's UPI address record.</summary>
public class Upi
{
    public int id { get; set; }

    public VerificationStatus status { get; set; }

    public string? upi { get; set; }

    public string? remark { get; set; }
}
