using System.Globalization;
using System.Numerics;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Promotions;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Routines;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Cashier.AddCash;

/// <summary>
/// The add-cash screen's offers: a tile per amount to show (offer caps that end soon first), each with what the
/// player's offers give on it and a countdown to the offer's end; the preview of what the typed amount earns; and the
/// screen's banner carousel. Tapping a tile puts its amount in the field, tapping it again lets it go.
/// </summary>
public sealed class AddCashOffers : Behaviour
{
    public const string SelectedAdd = "Added";
    public const string UnselectedAdd = "Add";

    private static readonly Colour Unselected = new(128, 1, 187, 25);
    private static readonly Colour Selected = new(221, 253, 232);

    private readonly List<Tile> _tiles = [];
    private Node _row = null!;
    private Action<decimal> _choose = static _ => { };
    private Func<long> _now = static () => 0;
    private List<Offers> _offers = [];

    /// <summary>The amount of the selected tile; 0 when none is.</summary>
    public decimal myOfferSelected { get; private set; }

    /// <summary>What the typed amount earns from the offers, below the field.</summary>
    public Label amountInCashback { get; private set; } = null!;

    public BannerCarousel offerSliderScrollView { get; private set; } = null!;

    public IReadOnlyList<decimal> TileAmounts => [.. _tiles.Select(t => t.Amount)];

    /// <summary>Builds the preview at <paramref name="previewTop"/>, the tiles at <paramref name="tilesTop"/> and the banners at <paramref name="bannersTop"/> of <paramref name="card"/>.</summary>
    public static AddCashOffers Build(Node card, float previewTop, float tilesTop, float bannersTop, Action<decimal> choose, Func<long> now)
    {
        ArgumentNullException.ThrowIfNull(card);
        AddCashOffers offers = card.AddBehaviour(new AddCashOffers { _choose = choose, _now = now });
        offers.amountInCashback = SignInWidgets.Text(card, "AddCashOfferText", string.Empty, previewTop, 90, 36, UiColours.PlayerGreen);
        offers._row = SignInWidgets.At(card.AddChild("AddCashOfferTiles"), 40, tilesTop, SignInWidgets.CardWidth - 80, 210);
        Node banners = SignInWidgets.At(card.AddChild("AddCashBanners"), 60, bannersTop, SignInWidgets.CardWidth - 120, 250);
        offers.offerSliderScrollView = BannerCarousel.Create(banners, "OfferSliderScrollView");
        return offers;
    }

    /// <summary>Builds the tiles again from the player's offers: the amounts to show, each with its best offer.</summary>
    public void Show(OffersRes? offers)
    {
        _row.DestroyChildren();
        _tiles.Clear();
        myOfferSelected = 0;
        _offers = offers?.offers ?? [];
        if (offers is null)
        {
            return;
        }

        BestOffer.Promote(offers.display, offers.offers);
        const float width = 200;
        for (int i = 0; i < offers.display.Count && i < 4; i++)
        {
            _tiles.Add(AddTile(offers.display[i], i * (width + 20), width));
        }
    }

    /// <summary>Shows what <paramref name="text"/>, the field's amount, earns from the offers: the cashback, then the bonus, each when above 0.</summary>
    public void Preview(string text)
    {
        amountInCashback.Text = string.Empty;
        if (!decimal.TryParse("0" + text.Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out decimal amount) || amount <= 0 || _offers.Count == 0)
        {
            return;
        }

        amountInCashback.Text = Gains(BestOffer.For(_offers, amount), "\n");
    }

    /// <summary>A tap on the tile of <paramref name="amount"/>: selects it and puts its amount in the field, or lets the selected one go.</summary>
    public void Select(decimal amount)
    {
        foreach (Tile tile in _tiles)
        {
            tile.Background.Tint = Unselected;
            tile.Add.Text = UnselectedAdd;
        }

        if (amount == myOfferSelected)
        {
            myOfferSelected = 0;
            return;
        }

        myOfferSelected = amount;
        _choose(amount);
        if (_tiles.Find(t => t.Amount == amount) is { } chosen)
        {
            chosen.Background.Tint = Selected;
            chosen.Add.Text = SelectedAdd;
        }
    }

    private static string Gains(OfferGain gain, string between)
    {
        string cashback = gain.Cashback > 0 ? AddCashTexts.Money(gain.Cashback) + " Cashback" : string.Empty;
        string bonus = gain.Bonus > 0 ? AddCashTexts.Money(gain.Bonus) + " Bonus" : string.Empty;
        return cashback.Length > 0 && bonus.Length > 0 ? cashback + between + bonus : cashback + bonus;
    }

    private Tile AddTile(decimal amount, float x, float width)
    {
        string name = "AddCashOffer" + amount.ToString(CultureInfo.InvariantCulture);
        Image background = UiKit.AddImage(_row, name, null, Unselected);
        background.CornerRadius = 20;
        SignInWidgets.At(background.Node, x, 0, width, 210);
        OfferGain gain = BestOffer.For(_offers, amount);
        Label Line(string part, string text, float y, float size, Colour colour)
        {
            Label label = UiKit.AddLabel(background.Node, name + part, text, size, colour, bold: part == "Amount");
            label.Node.Place(new Vector2(0, 0), new Vector2(width, 44), new Vector2(0, y));
            return label;
        }

        Line("Amount", AddCashTexts.Money(amount), 8, 40, UiColours.Ink);
        Line("Cashback", gain.Cashback > 0 ? AddCashTexts.Money(gain.Cashback) + " Cashback" : string.Empty, 58, 26, UiColours.PlayerGreen);
        Line("Bonus", gain.Bonus > 0 ? AddCashTexts.Money(gain.Bonus) + " Bonus" : string.Empty, 92, 26, UiColours.PlayerGreen);
        Label timer = Line("Timer", string.Empty, 126, 24, UiColours.InkSoft);
        timer.RichText = true;
        Label add = Line("Add", UnselectedAdd, 162, 30, UiColours.PlayerBlue);
        background.Node.AddBehaviour(new Button()).Clicked += () => Select(amount);
        if (gain.Expiry is { } expiry)
        {
            StartRoutine(Countdown(timer, expiry));
        }

        return new Tile(amount, background, add);
    }

    /// <summary>Every second: the time left to <paramref name="expiry"/> as hours of the day, minutes and seconds, or that it ended.</summary>
    private IEnumerable<Wait> Countdown(Label timer, long expiry)
    {
        while (!timer.Node.IsDestroyed)
        {
            long left = expiry - _now();
            if (left <= 0)
            {
                timer.Text = "<color=red>Expired</color>";
                yield break;
            }

            TimeSpan span = TimeSpan.FromMilliseconds(left);
            timer.Text = span.Hours.ToString("00", CultureInfo.InvariantCulture) + ":" + span.Minutes.ToString("00", CultureInfo.InvariantCulture)
                + ":" + span.Seconds.ToString("00", CultureInfo.InvariantCulture);
            yield return Wait.RealSeconds(1);
        }
    }

    private sealed record Tile(decimal Amount, Image Background, Label Add);
}
