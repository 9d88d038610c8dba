/*
 * Supplies the title and button caption that OfferPopupView.Build puts on the offer pop-up.
 */
namespace Ludo.Client.Promotions;

/// <summary>The promotions' own texts.</summary>
internal static class PromotionTexts
{
    public const string OfferTitle = "Best offer";
    public const string AddCash = "Add Cash";
}
