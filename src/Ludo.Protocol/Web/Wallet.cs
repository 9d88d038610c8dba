namespace Ludo.Protocol.Web;

/// <summary>A player's balances in rupees.</summary>
public class Wallet
{
    public float totalAmount { get; set; }

    /// <summary>The withdrawable cash.</summary>
    public float cashAmount { get; set; }

    public float depositeAmount { get; set; }

    public float referralAmount { get; set; }

    public float bonusAmount { get; set; }
}
