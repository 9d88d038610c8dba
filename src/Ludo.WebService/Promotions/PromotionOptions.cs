using Ludo.Protocol.Web;

namespace Ludo.WebService.Promotions;

/// <summary>Offers and banners from the "Promotions" configuration section.</summary>
public sealed record PromotionOptions
{
    public const string Section = "Promotions";

    private static readonly IReadOnlyList<decimal> DefaultDisplay = [100m, 250m, 500m, 1000m];

    /// <summary>Amounts in rupees the add-cash screen shows as tiles; unset, 100, 250, 500 and 1,000.</summary>
    public IReadOnlyList<decimal> Display { get; init; } = [];

    /// <summary>Offers added to the back office's list when the service starts, each once by its key.</summary>
    public IReadOnlyList<OfferSetting> Offers { get; init; } = [];

    /// <summary>The lobby's banners, before one drawn for each running offer.</summary>
    public IReadOnlyList<BannerSetting> HomeBanners { get; init; } = [];

    /// <summary>The add-cash screen's banners, before one drawn for each running offer.</summary>
    public IReadOnlyList<BannerSetting> AddCashBanners { get; init; } = [];

    public IReadOnlyList<decimal> DisplayAmounts => Display.Count > 0 ? Display : DefaultDisplay;
}

/// <summary>A deposit offer written in the settings; amounts in rupees, percentages of the deposit.</summary>
public sealed record OfferSetting
{
    /// <summary>Names the offer for good: an offer whose key was added before is not added again, even after an operator ended it.</summary>
    public string Key { get; init; } = "";

    public string Title { get; init; } = "";

    public decimal MinValue { get; init; }

    public decimal MaxValue { get; init; }

    public decimal Cashback { get; init; }

    public decimal Bonus { get; init; }

    /// <summary>How often one player can use the offer; 0 for no limit.</summary>
    public int UsesPerPlayer { get; init; } = 1;

    public string Rules { get; init; } = "";

    /// <summary>When the offer ends; unset, it runs until an operator ends it.</summary>
    public DateTimeOffset? Ends { get; init; }
}

/// <summary>A banner written in the settings: its picture (a web address or a file in the banner folder) and what a tap does.</summary>
public sealed record BannerSetting
{
    public string Image { get; init; } = "";

    public AdQvAction Action { get; init; } = AdQvAction.MSG;

    public string Data { get; init; } = "";
}
