namespace Ludo.WebService.ChipShop;

/// <summary>A purchase the store vouches for: its own id, the product bought and the account that bought it.</summary>
public sealed record StorePurchase(string PurchaseId, string ProductId, long AccountId, long PurchasedAt);

/// <summary>
/// Checks a store receipt: the purchase it describes when the store's signature over it holds, null for a receipt
/// that is unsigned, altered or signed by anyone else. Whether the purchase was credited before is not its concern.
/// </summary>
public interface IStoreVerifier
{
    StorePurchase? Verify(string receipt);
}
