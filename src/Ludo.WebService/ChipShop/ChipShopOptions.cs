namespace Ludo.WebService.ChipShop;

/// <summary>The chip packs and free-chips bonuses, from the "ChipShop" configuration section.</summary>
public sealed record ChipShopOptions
{
    public const string Section = "ChipShop";

    private static readonly IReadOnlyList<ChipPack> DefaultPacks =
    [
        new() { Id = 1, Chips = 500, Price = 10, ProductId = "chips_500" },
        new() { Id = 2, Chips = 1_500, Price = 25, ProductId = "chips_1500" },
        new() { Id = 3, Chips = 3_500, Price = 50, ProductId = "chips_3500" },
        new() { Id = 4, Chips = 8_000, Price = 100, ProductId = "chips_8000" },
        new() { Id = 5, Chips = 18_000, Price = 200, ProductId = "chips_18000" },
        new() { Id = 6, Chips = 50_000, Price = 500, ProductId = "chips_50000" },
    ];

    private static readonly IReadOnlyList<ChipBonus> DefaultBonuses =
    [
        new() { Id = 1, Chips = 100, Name = "Daily chips" },
        new() { Id = 2, Chips = 200, Name = "Free chips" },
    ];

    /// <summary>The packs on sale; unset, six packs from 500 chips for ₹10.</summary>
    public IReadOnlyList<ChipPack> Packs { get; init; } = [];

    /// <summary>The free-chips bonuses; the shop's free-chips tile shows the second.</summary>
    public IReadOnlyList<ChipBonus> Bonuses { get; init; } = [];

    /// <summary>The "ChipShop:Store" that receipts are checked against: the stand-in store that signs them on this install.</summary>
    public const string LocalStoreName = "local";

    /// <summary>"ChipShop:AllowLocalStore": the operator lets the stand-in store sell on a host that serves other machines.</summary>
    public bool AllowLocalStore { get; init; }

    /// <summary>Set at start-up when the stand-in store may not sell here; chip purchases are then refused.</summary>
    public bool LocalStoreClosed { get; init; }

    public IReadOnlyList<ChipPack> PacksOnSale => Packs.Count > 0 ? Packs : DefaultPacks;

    public IReadOnlyList<ChipBonus> BonusesOffered => Bonuses.Count > 0 ? Bonuses : DefaultBonuses;
}

/// <summary>One chip pack: the chips it grants for its price in rupees, sold by the store as <see cref="ProductId"/>.</summary>
public sealed record ChipPack
{
    public int Id { get; init; }

    /// <summary>The platform the pack is sold on; empty for every platform.</summary>
    public string Platform { get; init; } = "";

    public long Chips { get; init; }

    public decimal Price { get; init; }

    public string ProductId { get; init; } = "";
}

/// <summary>A free-chips bonus.</summary>
public sealed record ChipBonus
{
    public int Id { get; init; }

    public long Chips { get; init; }

    public string Name { get; init; } = "";
}
