using System.Numerics;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Lobby;
using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Rewards.DailyBonus;

/// <summary>
/// The seven-day ladder the game server offers: every day's reward, today's step highlighted, and the
/// claim over the realtime link. The claim button stays unusable from a claim until a refusal.
/// </summary>
public sealed class DailyBonusView : CashierScreen<DailyBonusView>
{
    public const string NodeName = "DailyBonusView";
    public const int Days = 7;

    /// <summary>The panel colour of the days that are not today.</summary>
    public static readonly Colour OtherDay = new(0xB8, 0xAE, 0xD0);

    private const float ItemWidth = 190;
    private const float ItemHeight = 250;

    public Label[] chipsTexts { get; } = new Label[Days];

    public Image[] panels { get; } = new Image[Days];

    public Label dayText { get; private set; } = null!;

    public Button claimButton { get; private set; } = null!;

    /// <summary>The id of today's reward, 0 until the ladder names it.</summary>
    public int todayId { get; private set; }

    public BonusResponce? bonusResponce { get; private set; }

    /// <summary>Raised each time the ladder goes.</summary>
    public event Action? Hidden;

    private Node _root = null!;

    /// <summary>Opens the ladder of the session's last offer for the signed-in player.</summary>
    public static DailyBonusView? show(WalletContext context)
    {
        DailyBonusView? view = Reach(context, Create);
        view?.Open();
        return view;
    }

    private static DailyBonusView Create(WalletContext context)
    {
        (Node panel, Node card) = context.Modal(NodeName, RewardTexts.DailyBonusTitle, 1020);
        DailyBonusView view = panel.AddBehaviour(new DailyBonusView { Context = context });
        view._root = card;
        SignInWidgets.Close(card).Clicked += view.hide;
        view.dayText = SignInWidgets.Text(card, "DailyBonusDayText", string.Empty, 130, 60, 40);
        for (int i = 0; i < Days; i++)
        {
            int row = i < 4 ? 0 : 1;
            int column = row == 0 ? i : i - 4;
            float left = row == 0 ? 60 : 165;
            Image item = UiKit.AddImage(card, "DailyBonusDay" + (i + 1), SpriteNames.RoundRect, OtherDay);
            SignInWidgets.At(item.Node, left + (column * (ItemWidth + 20)), 220 + (row * (ItemHeight + 30)), ItemWidth, ItemHeight);
            view.panels[i] = item;
            Label name = UiKit.AddLabel(item.Node, "Name", "Day " + (i + 1), 34, UiColours.Ink, bold: true);
            name.Node.Place(new Vector2(0.5f, 0f), new Vector2(ItemWidth, 60), new Vector2(0, 14));
            Image coin = UiKit.AddImage(item.Node, "Coin", SpriteNames.CoinIcon);
            coin.PreserveAspect = true;
            coin.Node.Place(new Vector2(0.5f, 0.5f), new Vector2(80, 80));
            view.chipsTexts[i] = UiKit.AddLabel(item.Node, "ChipsText", string.Empty, 38, UiColours.Ink, bold: true);
            view.chipsTexts[i].Node.Place(new Vector2(0.5f, 1f), new Vector2(ItemWidth, 60), new Vector2(0, -14));
        }

        view.claimButton = SignInWidgets.Button(card, "DailyBonusClaimButton", RewardTexts.Claim, "Green", 820);
        view.claimButton.Clicked += view.claimRewardClick;
        return view;
    }

    /// <summary>Fills the ladder from the offer: "+" and the cash of each day, today's panel white and its id kept.</summary>
    public void Fill(BonusResponce offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        bonusResponce = offer;
        int slot = 0;
        foreach (Bonus bonus in offer.list ?? [])
        {
            int n = DayNumber(bonus.name);
            if (n == 0 || slot >= Days)
            {
                continue;
            }

            chipsTexts[slot].Text = "+" + RewardTexts.Amount(bonus.cash);
            if ((n < Days && offer.day == n) || (n == Days && offer.day >= Days))
            {
                todayId = bonus.id;
                panels[n - 1].Tint = Colour.White;
                if (n == Days)
                {
                    dayText.Text = "Day " + offer.day;
                }
            }

            slot++;
        }
    }

    /// <summary>Sends today's claim once; the button is usable again only after a refusal.</summary>
    public void claimRewardClick()
    {
        if (!claimButton.Interactable)
        {
            return;
        }

        claimButton.Interactable = false;
        var param = new KXObject();
        param.PutInt("id", todayId);
        Context.Session()?.BonusClaimRequest(param);
    }

    /// <summary>Closes the pop-up: scale to 1, then to 0, then hidden.</summary>
    public void hide() => _root.PopOut().OnComplete(() => Node.SetActive(false));

    protected override void Appear()
    {
        claimButton.Interactable = true;
        Context.Session()?.BonusClaimResponseEventer += OnClaimReply;
    }

    protected override void Disappear()
    {
        Context.Session()?.BonusClaimResponseEventer -= OnClaimReply;
        Hidden?.Invoke();
    }

    private void Open()
    {
        Node.SetActive(true);
        _root.SetActive(true);
        _root.PopIn(0.8f);
        todayId = 0;
        foreach (Image panel in panels)
        {
            panel.Tint = OtherDay;
        }

        if (Context.Session()?.lastDailyBonus is { } offer)
        {
            Fill(LobbyView.Read<BonusResponce>(offer));
        }
    }

    private void OnClaimReply(KXObject reply)
    {
        if (reply.GetBool("status"))
        {
            hide();
            return;
        }

        claimButton.Interactable = true;
        MessageView.On(Stage)?.show(reply.GetUtfString("message"), true);
    }

    private static int DayNumber(string? name)
    {
        for (int n = 1; n <= Days; n++)
        {
            if (name == "Day " + n)
            {
                return n;
            }
        }

        return 0;
    }
}
