namespace Ludo.Protocol.Web;

/// <summary>
/// The running net winnings of the financial year before the next withdrawal, and the tax rate in
/// percent: a withdrawal of a is taxed (a + profit) × tdsRate ÷ 100 when that is positive.
/// </summary>
public class NetProfit
{
    public decimal profit { get; set; }

    public decimal tdsRate { get; set; }
}

/// <summary>
/// One withdrawal request. <see cref="status"/> is "Pending" (may be cancelled), "Held", "ListCreated"
/// (sent for payment), "Paid", "Failed" or "Cancelled"; <see cref="createdAt"/> is an ISO 8601 date-time in
/// India time. The tax, the charge and what the player receives are rupees.
/// </summary>
public class WithdrawModel
{
    public int id { get; set; }

    public double amount { get; set; }

    public string? status { get; set; }

    public string? createdAt { get; set; }

    public string? remark { get; set; }

    public decimal tds { get; set; }

    public decimal charge { get; set; }

    public decimal youReceive { get; set; }

    /// <summary>"UPI" or "bank".</summary>
    public string? payin { get; set; }
}
