/*
 * Builds one table's card from a Game and lays it along the carousel strip by its index, so that
 * the scroll view can centre a card by sliding the strip the opposite way. Create makes the nodes
 * and labels once; after that the scroll view restyles the cards through SetSelected whenever the
 * selection changes.
 */
using System.Globalization;
using System.Numerics;

using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Utilities;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.Lobby.Selection;

/// <summary>
/// One card of the entry-fee carousel: the prize, the entry fee and the bonus note (practice tables, which
/// are played for chips, say so there instead); the selected card stands out.
/// </summary>
public sealed class EntryFeeSliderCell : Behaviour
{
    /// <summary>
    /// Keep this below the scroll view's CellSpacing, or neighbouring cards overlap at full size:
    /// 360 against 320 leaves a gap of 40.
    /// </summary>
    public const float Width = 320f;
    public const float Height = 300f;
    public const string PracticeNote = "PRACTICE TABLE";

    /// <summary>Said on a paid table's card when computer players may take its empty seats.</summary>
    public const string BotsNote = "Computer players may join";

    /// <summary>
    /// Position in the list the cards were built from; the scroll view compares it with the
    /// selected index to decide which card stands out.
    /// </summary>
    public int Index { get; private set; }

    public Label prizeText { get; private set; } = null!;

    public Label entryFeeText { get; private set; } = null!;

    public Label bonusText { get; private set; } = null!;

    public static EntryFeeSliderCell Create(Node strip, int index, Game game, string bonus, float spacing)
    {
        ArgumentNullException.ThrowIfNull(strip);
        ArgumentNullException.ThrowIfNull(game);
        Image card = UiKit.AddImage(strip, "Cell" + index.ToString(CultureInfo.InvariantCulture), SpriteNames.CardPanel);
        // Card 0 sits at the strip's centre and card 2, at a spacing of 360, at x = 720; moving
        // the strip to -720 then centres it.
        card.Node.Place(new Vector2(0.5f, 0.5f), new Vector2(Width, Height), new Vector2(index * spacing, 0));
        Image trophy = UiKit.AddImage(card.Node, "Trophy", SpriteNames.TrophyIcon);
        trophy.PreserveAspect = true;
        trophy.Node.Place(new Vector2(0.5f, 0f), new Vector2(70), new Vector2(0, 16));
        EntryFeeSliderCell cell = card.Node.AddBehaviour(new EntryFeeSliderCell { Index = index });
        Label prizeCaption = UiKit.AddLabel(card.Node, "PrizeCaption", "Prize", 28, UiColours.InkSoft);
        prizeCaption.Node.Place(new Vector2(0.5f, 0f), new Vector2(Width - 20, 36), new Vector2(0, 88));
        cell.prizeText = UiKit.AddLabel(card.Node, "PrizeText", Money(game.WinAmount), 52, UiColours.Ink, bold: true);
        cell.prizeText.Node.Place(new Vector2(0.5f, 0f), new Vector2(Width - 20, 64), new Vector2(0, 122));
        // The fee is MaxAmount, the same field the selection screen's stepper shows, so card and
        // stepper agree.
        cell.entryFeeText = UiKit.AddLabel(card.Node, "EntryFeeText", Money(game.MaxAmount), 34, UiColours.PlayerGreen, bold: true);
        cell.entryFeeText.Node.Place(new Vector2(0.5f, 0f), new Vector2(Width - 20, 44), new Vector2(0, 190));
        cell.bonusText = UiKit.AddLabel(card.Node, "BonusText", game.GameType == GameType.FUN ? PracticeNote : bonus, 24, UiColours.InkSoft);
        cell.bonusText.Node.Place(new Vector2(0.5f, 0f), new Vector2(Width - 20, 36), new Vector2(0, 246));
        if (game.GameType == GameType.CASH && game.Bots)
        {
            Label bots = UiKit.AddLabel(card.Node, "BotsText", BotsNote, 22, UiColours.PlayerRed, bold: true);
            bots.BestFit = true;
            bots.MinFontSize = 16;
            bots.Node.Place(new Vector2(0.5f, 0f), new Vector2(Width - 20, 26), new Vector2(0, 270));
            // The bonus line first spans 246 to 282, which would run into the bots note at 270, so
            // it is placed again from 238 to 268.
            cell.bonusText.Node.Place(new Vector2(0.5f, 0f), new Vector2(Width - 20, 30), new Vector2(0, 238));
        }

        return cell;
    }

    /// <summary>"₹" followed by the amount.</summary>
    public static string Money(float amount) => CurrencyManager.getCurrency() + amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Create does not style the card, so this must run on new cards too; an unselected one is
    /// drawn about 262 wide instead of 320.
    /// </summary>
    public void SetSelected(bool selected)
    {
        Node.Scale = new Vector2(selected ? 1f : 0.82f);
        Node.Alpha = selected ? 1f : 0.6f;
    }
}
