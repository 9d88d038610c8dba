using System.Numerics;

using Ludo.Client.Lobby;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Rewards.Tickets;

/// <summary>
/// The lobby's progress bar towards the next lottery target: the target, the day's bet total and the prize.
/// It also holds the lottery information the lobby fetched, for the lobby's life; a tap opens the ticket screen.
/// </summary>
public sealed class LotterySliderInfo : SingleInstance<LotterySliderInfo>
{
    public const string NodeName = "LotterySliderInfo";

    public Slider slider { get; private set; } = null!;

    public Label targetText { get; private set; } = null!;

    public Label currentText { get; private set; } = null!;

    public Label prizeText { get; private set; } = null!;

    public Label fullNameText { get; private set; } = null!;

    private Node? _tagline;

    /// <summary>The lottery information of this lobby, null until fetched.</summary>
    public LotteryInfo? lotteryInfo { get; set; }

    /// <summary>Builds the bar on the lobby's home screen, over its tagline.</summary>
    public static LotterySliderInfo Create(LobbyView lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        Image strip = UiKit.AddImage(lobby.Node, NodeName, SpriteNames.Pill, UiColours.Night.WithAlpha(0.85f));
        strip.Node.Place(Vector2.Zero, new Vector2(1000, 80), new Vector2(40, 410));
        LotterySliderInfo info = strip.Node.AddBehaviour(new LotterySliderInfo());
        info.targetText = Text(strip.Node, "LotteryTargetText", 30, 0, 320, UiColours.Gold);
        info.currentText = Text(strip.Node, "LotteryCurrentText", 30, 330, 320, Colour.White);
        info.prizeText = Text(strip.Node, "LotteryPrizeText", 36, 860, 130, UiColours.Gold);
        info.slider = strip.Node.AddChild("LotterySlider").AddBehaviour(new Slider { Interactable = false });
        info.slider.Node.Place(Vector2.Zero, new Vector2(190, 24), new Vector2(660, 28));
        info.fullNameText = Text(strip.Node, "LotteryFullNameText", 34, 0, 1000, Colour.White);
        info.fullNameText.Node.SetActive(false);
        strip.Node.AddBehaviour(new Button()).Clicked += () => LotteryView.open(Cashier.WalletContext.Of(lobby), info.lotteryInfo);
        info._tagline = lobby.Node.Child("Tagline");
        // Hidden until the day's lottery arrives; the lobby's tagline shows meanwhile.
        strip.Node.SetActive(false);
        return info;
    }

    /// <summary>Shows the progress towards the lottery the day's bets aim at, or the player's name when there is none.</summary>
    public void updateData(LotteryInfo info, string? fullName)
    {
        ArgumentNullException.ThrowIfNull(info);
        lotteryInfo = info;
        Node.SetActive(true);
        _tagline?.SetActive(false);
        Lottery? aim = LotteryTexts.Aim(info);
        bool shown = aim is { targetAmount: > 0 };
        slider.Node.SetActive(shown);
        targetText.Node.SetActive(shown);
        currentText.Node.SetActive(shown);
        prizeText.Node.SetActive(shown);
        fullNameText.Node.SetActive(!shown);
        fullNameText.Text = fullName ?? string.Empty;
        if (aim is { targetAmount: > 0 })
        {
            targetText.Text = "Target Bet: " + "₹" + RewardTexts.Amount(aim.targetAmount);
            prizeText.Text = "₹" + RewardTexts.Amount(aim.prize);
            currentText.Text = "Current Bet: " + "₹" + RewardTexts.Amount(info.score);
            slider.Value = info.score / aim.targetAmount;
        }
    }

    private static Label Text(Node parent, string name, float size, float x, float width, Colour colour)
    {
        Label label = UiKit.AddLabel(parent, name, string.Empty, size, colour, bold: true);
        label.Wrap = false;
        label.BestFit = true;
        label.Node.Place(Vector2.Zero, new Vector2(width, 80), new Vector2(x + 20, 0));
        return label;
    }
}
