namespace Ludo.Protocol.Web;

/// <summary>The chip catalogue for one platform: its packs, subscriptions and free-chips bonuses.</summary>
public class Datas
{
    public List<ChipShops> chipShops { get; set; } = [];

    public List<ChipShops> subscription { get; set; } = [];

    public List<Bonuss> bonus { get; set; } = [];
}

/// <summary>One chip pack: the chips it grants for its price in rupees, and the store's product id.</summary>
public class ChipShops
{
    public int id { get; set; }

    public string platform { get; set; } = "";

    public bool status { get; set; }

    public decimal chips { get; set; }

    public decimal price { get; set; }

    public string platformProductId { get; set; } = "";
}

/// <summary>A free-chips bonus shown on the shop's last tile.</summary>
public class Bonuss
{
    public int id { get; set; }

    public decimal cash { get; set; }

    public string name { get; set; } = "";
}
