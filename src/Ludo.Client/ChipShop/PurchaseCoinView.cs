/*
 * Runs the chip shop dialog. Create builds ten pack tiles and one free-chips tile, then requests
 * the catalogue once; its answer fills the tiles and registers their products with the purchase
 * manager, which refuses a product it does not know. A pack click goes through that manager and
 * ends in a message and a wallet refresh. The free-chips tile runs on a routine that counts down
 * from a time kept in the preferences, so the pause outlasts the screen.
 */
using System.Globalization;
using System.Numerics;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Ads;
using Ludo.Client.Cashier;
using Ludo.Client.Model;
using Ludo.Client.Platform;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Engine.Nodes;
using Ludo.Engine.Routines;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.ChipShop;

/// <summary>
/// The chip shop of the edition not played for cash: the packs the service sells on this platform, each bought through
/// the store (on the desktop its stand-in), and a free-chips tile that plays a reward video every three minutes.
/// </summary>
public sealed class PurchaseCoinView : CashierScreen<PurchaseCoinView>
{
    public const string NodeName = "PurchaseCoinView";
    public const int PackTiles = 10;
    public const long FreeChipsPauseMilliseconds = 180_000;

    /// <summary>
    /// Holds the pack tiles only, so an index here is also the index of the pack in the catalogue.
    /// </summary>
    private readonly List<ProductItemView> _tiles = [];
    private IAPManager _store = null!;
    /// <summary>
    /// The running countdown, kept so that Appear can stop it before starting another.
    /// </summary>
    private Routine? _wait;

    /// <summary>The last catalogue; null until it arrived.</summary>
    public Datas? shopProduct { get; private set; }

    public IReadOnlyList<ProductItemView> productItemView => _tiles;

    public ProductItemView freeChips { get; private set; } = null!;

    /// <summary>
    /// Gives null when Reach yields no view; otherwise the view is activated and returned.
    /// </summary>
    public static PurchaseCoinView? show(WalletContext context) => Reach(context, Create) is { } view ? view.Open() : null;

    private static PurchaseCoinView Create(WalletContext context)
    {
        (Node panel, Node card) = context.Modal(NodeName, "Chip shop", 1500);
        PurchaseCoinView view = panel.AddBehaviour(new PurchaseCoinView { Context = context });
        view._store = new IAPManager(context, StandInStore.Of(context));
        SignInWidgets.Close(card).Clicked += view.close;
        // The bound is inclusive: passes 0 to 9 make pack tiles and pass 10 makes the free-chips
        // tile.
        for (int i = 0; i <= PackTiles; i++)
        {
            // Three columns, filled row by row: i = 4 gives x = 60 + 280 = 340 and y = 160 + 300 =
            // 460, and the free-chips tile at i = 10 lands at 340, 1060.
            float x = 60 + (i % 3 * 280);
            float y = 160 + (i / 3 * 300);
            ProductItemView tile = ProductItemView.Create(card, i == PackTiles ? "FreeChipsTile" : "ChipPack" + i, x, y);
            if (i == PackTiles)
            {
                view.freeChips = tile;
                tile.moneyBut.Clicked += view.getCoinButtonClick;
            }
            else
            {
                // The lambda needs its own copy: the loop variable is shared by the closures, so
                // each click would otherwise see its final value, 11.
                int index = i;
                tile.moneyBut.Clicked += () => view.priceButtonClick(index);
                view._tiles.Add(tile);
            }
        }

        view.LoadCatalogue();
        return view;
    }

    private PurchaseCoinView Open()
    {
        Node.SetActive(true);
        return this;
    }

    /// <summary>
    /// Restarts the countdown. The old routine is stopped first, or two would write to the same
    /// label and button.
    /// </summary>
    protected override void Appear()
    {
        _wait?.Stop();
        _wait = StartRoutine(FreeChipsWait());
    }

    /// <summary>The buy button of the pack tile <paramref name="index"/>: the store sells its product, then the service credits it.</summary>
    public void priceButtonClick(int index)
    {
        // A tile without a pack has nothing to sell, so the click ends here.
        if (_tiles[index].chipShops is not { } pack)
        {
            return;
        }

        Ui.Sounds.SoundManager.On(Stage)?.buttonClickMusic();
        // The callback runs only after a receipt was sent to the service. A null reply means the
        // report failed or could not be read, and the fallback text is shown; the wallet is
        // refreshed in both cases.
        _store.BuyProductID(pack.platformProductId, pack.id, reply =>
        {
            MessageView.On(Stage)?.show(reply?.message ?? "The purchase could not be reported. Please try again.", true);
            Context.Api()?.refreshWallet();
        });
    }

    /// <summary>The free-chips button: a reward video when one is ready and the pause is over.</summary>
    public void getCoinButtonClick()
    {
        Ui.Sounds.SoundManager.On(Stage)?.buttonClickMusic();
        if (!freeChips.moneyBut.Interactable)
        {
            return;
        }

        AdManager ads = AdManager.Of(Context.Stage);
        ads.ShowRewardAd();
        freeChips.moneyBut.Interactable = false;
        // Must be stored before Appear, because the restarted routine reads this time to work out
        // its deadline.
        Context.Stage.Preferences.SetString(Constants.PKeys.LAST_TIME, Now().ToString(CultureInfo.InvariantCulture));
        Appear();
    }

    private void LoadCatalogue()
    {
        if (Context.Web() is not { } web)
        {
            return;
        }

        LoaderView.On(Stage)?.show("Please Wait");
        web.wsGet(web.Urls.SHOP_PRODUCT_LIST_URL + "?platform=" + Net.Web.WebRequestSettings.CurrentPlatformName(), text =>
        {
            LoaderView.On(Stage)?.hide();
            if (WebJson.TryRead<ApiBase>(text)?.DataAs<Datas>() is not { } catalogue)
            {
                return;
            }

            shopProduct = catalogue;
            List<string> products = [];
            // Bounded by both counts: packs beyond the tenth are not shown, and with fewer packs
            // the remaining tiles stay disabled.
            for (int i = 0; i < catalogue.chipShops.Count && i < _tiles.Count; i++)
            {
                _tiles[i].Show(catalogue.chipShops[i]);
                products.Add(catalogue.chipShops[i].platformProductId);
            }

            // The free-chips tile takes the second bonus entry, so at least two are needed.
            if (catalogue.bonus.Count > 1)
            {
                freeChips.bonus = catalogue.bonus[1];
            }

            // Until this runs, BuyProductID only logs and returns for these products.
            _store.IntializeNewProduct(products, []);
        }, null);
    }

    private long Now() => Context.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// With a stored time of 1,000,000 the deadline is 1,180,000, so at 1,060,000 the label shows
    /// the format of 120,000 ms. A missing or unreadable time counts as 0, which puts the deadline
    /// long past and skips the wait.
    /// </summary>
    private IEnumerable<Wait> FreeChipsWait()
    {
        long last = long.TryParse(Context.Stage.Preferences.GetString(Constants.PKeys.LAST_TIME), NumberStyles.None, CultureInfo.InvariantCulture, out long at) ? at : 0;
        long deadline = last + FreeChipsPauseMilliseconds;
        while (deadline > Now())
        {
            freeChips.chipsText.Text = RewardVideoButton.Format(deadline - Now());
            // Slightly under a second, so the label is rewritten at least about once for each
            // second shown.
            yield return Wait.RealSeconds(0.95);
        }

        // The end of the pause alone does not enable the button; a reward video must also be
        // loaded at this moment.
        freeChips.moneyBut.Interactable = AdManager.Of(Context.Stage).rewardAdLoaded;
        freeChips.chipsText.Text = "Get It Now";
    }
}
