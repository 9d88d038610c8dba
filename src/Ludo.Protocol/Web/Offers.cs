namespace Ludo.Protocol.Web;

/// <summary>The deposit offers a player can use, with the amounts the add-cash screen shows as tiles.</summary>
public class OffersRes
{
    /// <summary>Amounts in rupees shown as tiles, in order.</summary>
    public List<decimal> display { get; set; } = [];

    public List<Offers> offers { get; set; } = [];
}

/// <summary>One deposit offer; amounts in rupees, percentages of the deposit.</summary>
public class Offers
{
    /// <summary>Expiries below this instant (milliseconds since 1970-01-01 UTC) mean the offer has none.</summary>
    public const long NoExpiryBelow = 1_680_960_600_001;

    public int id { get; set; }

    /// <summary>Smallest deposit the offer applies to.</summary>
    public decimal minValue { get; set; }

    /// <summary>Deposit up to which the percentages apply.</summary>
    public decimal maxValue { get; set; }

    public decimal displayValue { get; set; }

    public decimal cashback { get; set; }

    public decimal bonusCash { get; set; }

    /// <summary>When the offer ends, milliseconds since 1970-01-01 UTC; below <see cref="NoExpiryBelow"/> for none.</summary>
    public long bonusExpire { get; set; }

    /// <summary>How often one player can use the offer; 0 for no limit.</summary>
    public int count { get; set; }

    public string countType { get; set; } = "";

    public string rules { get; set; } = "";
}
