using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Platform;

/// <summary>
/// The desktop's stand-in for the store: a panel that plays the store's part. Buying asks the service's local
/// stand-in store for the purchase, which answers with a receipt it signed; the game then reports that receipt like
/// any store's. No real money is taken.
/// </summary>
public sealed class StandInStore : SingleInstance<StandInStore>, IStore
{
    public const string NodeName = "StandInStorePanel";
    public const string Title = "Store (stand-in)";

    private WalletContext _context = null!;
    private Label _product = null!;
    private string _productId = string.Empty;
    private Action<string?> _receipt = static _ => { };

    public bool IsShowing => Node.ActiveSelf;

    public static StandInStore Of(WalletContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (On(context.Stage) is { } known)
        {
            return known;
        }

        (Node panel, Node card) = context.Modal(NodeName, Title, 620);
        StandInStore store = panel.AddBehaviour(new StandInStore { _context = context });
        SignInWidgets.Close(card).Clicked += () => store.answer(null);
        store._product = SignInWidgets.Text(card, "StandInStoreProduct", string.Empty, 150, 80, 44);
        SignInWidgets.Text(card, "StandInStoreNote", "No real money is taken.", 240, 60, 32);
        SignInWidgets.Button(card, "StandInStoreBuyButton", "Buy", "Green", 330).Clicked += store.confirmPurchase;
        return store;
    }

    public void Buy(string productId, Action<string?> receipt)
    {
        _productId = productId;
        _receipt = receipt;
        _product.Text = productId;
        Node.SetActive(true);
    }

    /// <summary>Buys from the local stand-in store: its signed receipt goes to the purchase manager.</summary>
    public void confirmPurchase()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        _context.Post(u => u.LOCAL_STORE_PURCHASE, new() { ["productId"] = _productId }, reply =>
            answer(reply is { status: true } ? reply.data?.GetValue<string>() : null), _ => answer(null));
    }

    private void answer(string? receipt)
    {
        Node.SetActive(false);
        Action<string?> done = _receipt;
        _receipt = static _ => { };
        done(receipt);
    }
}
