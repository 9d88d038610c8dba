namespace Ludo.Protocol.Web;

/// <summary>A player's balances in rupees, to the paisa: the wire number has at most two decimals and is read as it stands.</summary>
public class Wallet
{
    public decimal totalAmount { get; set; }

    /// <summary>The withdrawable cash.</summary>
    public decimal cashAmount { get; set; }

    public decimal depositeAmount { get; set; }

    public decimal referralAmount { get; set; }

    public decimal bonusAmount { get; set; }
}
