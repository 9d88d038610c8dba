namespace Ludo.Client.Platform;

/// <summary>
/// The platform's store as the purchase manager drives it: it sells a product and answers with the store's receipt
/// for the purchase, or with null when the purchase did not happen.
/// </summary>
public interface IStore
{
    void Buy(string productId, Action<string?> receipt);
}
