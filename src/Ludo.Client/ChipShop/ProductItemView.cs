/*
 * Builds one shop tile and fills it in later. Create lays out the nodes and returns the behaviour
 * with empty labels and a disabled button; Show puts a pack on the tile and enables the button.
 * The screen that owns the tiles attaches the click handler, and for its free-chips tile it writes
 * the label and button state itself instead of calling Show.
 */
using System.Globalization;
using System.Numerics;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Ui.Kit;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.ChipShop;

/// <summary>One tile of the chip shop: the chips, the price on its buy button, and the pack it shows.</summary>
public sealed class ProductItemView : Behaviour
{
    public Button moneyBut { get; private set; } = null!;

    public Label chipsText { get; private set; } = null!;

    public Label priceText { get; private set; } = null!;

    /// <summary>
    /// Null until Show runs, so a click handler must check it before buying.
    /// </summary>
    public ChipShops? chipShops { get; private set; }

    public Bonuss? bonus { get; set; }

    public static ProductItemView Create(Node card, string name, float x, float y)
    {
        Image frame = UiKit.AddImage(card, name, null, UiColours.Night.WithAlpha(0.08f));
        frame.CornerRadius = 24;
        SignInWidgets.At(frame.Node, x, y, 260, 280);
        Image coin = UiKit.AddImage(frame.Node, name + "Coin", SpriteNames.CoinIcon);
        coin.PreserveAspect = true;
        coin.Node.Place(new Vector2(0.5f, 0f), new Vector2(90, 90), new Vector2(-45, 16));
        Label chips = UiKit.AddLabel(frame.Node, name + "Chips", string.Empty, 40, UiColours.Ink, bold: true);
        chips.Node.Place(Vector2.Zero, new Vector2(260, 50), new Vector2(0, 110));
        Button buy = UiKit.AddButton(frame.Node, name + "Buy", string.Empty, "Green", new Vector2(220, 80), 36);
        buy.Node.Place(Vector2.Zero, new Vector2(220, 80), new Vector2(20, 180));
        // Stays off until Show has a pack, so a tile past the end of the catalogue cannot be
        // pressed.
        buy.Interactable = false;
        // The price label is the buy button's own caption, so setting priceText changes the words
        // on the button.
        return frame.Node.AddBehaviour(new ProductItemView { moneyBut = buy, chipsText = chips, priceText = UiKit.Caption(buy) });
    }

    /// <summary>Shows <paramref name="pack"/>: its chips, its price, and the buy button usable.</summary>
    public void Show(ChipShops pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        chipShops = pack;
        chipsText.Text = pack.chips.ToString(CultureInfo.InvariantCulture);
        priceText.Text = "₹" + pack.price.ToString(CultureInfo.InvariantCulture);
        moneyBut.Interactable = true;
    }
}
