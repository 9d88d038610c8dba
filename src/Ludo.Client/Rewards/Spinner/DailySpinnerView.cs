/*
 * Plays a spin whose result is already known and then claims it. show hands the data to Open,
 * which resets the wheel, badge, button and claim; spin locks the button and starts the turn,
 * whose completion runs Claim; the reply reaches OnClaim, which picks the badge, the cashback
 * screen or nothing. The steps share spinnerData, winningIndex and claim, and Open must have set
 * them before spin does anything. The animation decides nothing: it only leads to the winning
 * segment.
 */
using System.Numerics;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Model;
using Ludo.Client.Rewards.Draws;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Tweens;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Rewards.Spinner;

/// <summary>
/// The daily prize wheel. The web service fixed the winning segment before the wheel was shown; Spin turns
/// the wheel eight times and onto that segment in five seconds, easing out, then claims the prize with the
/// spin's one-time code. A cash or bonus prize flies to the wallet as a badge; a cashback is announced and
/// leads to adding cash. The claim reveals the secret of the spin's commitment, which "Check this draw" verifies,
/// so the wheel stays open after a prize until the player closes it.
/// </summary>
public sealed class DailySpinnerView : CashierScreen<DailySpinnerView>
{
    public const string NodeName = "DailySpinnerView";
    public const int Segments = 10;
    /// <summary>
    /// Must stay 360 divided by Segments, or the labels and the resting angle no longer fill one
    /// circle evenly.
    /// </summary>
    public const float SegmentDegrees = 36f;
    /// <summary>
    /// Eight times 360. It must be a whole number of turns, since a remainder would shift the wheel
    /// off the winning segment.
    /// </summary>
    public const float FullTurns = 2880f;
    public const double SpinSeconds = 5;
    public const double BadgeSeconds = 1;

    private const float WheelSize = 760;

    public Label walletText { get; private set; } = null!;

    public Node wheel { get; private set; } = null!;

    public Label[] segmentTexts { get; } = new Label[Segments];

    public Label winningAmountText { get; private set; } = null!;

    public Button spinButton { get; private set; } = null!;

    public Button checkDrawButton { get; private set; } = null!;

    public SpinnerData? spinnerData { get; private set; }

    /// <summary>
    /// Copied from the spin's win in Open. It sets the angle the wheel stops at and selects the
    /// segment whose prize OnClaim announces, so the two agree.
    /// </summary>
    public int winningIndex { get; private set; }

    /// <summary>The claim's reply, with the revealed secret, once it came.</summary>
    public SpinClaim? claim { get; private set; }

    private Node _badge = null!;
    private Node _walletView = null!;

    /// <summary>Stores the day's spin, shows the wheel and labels its segments.</summary>
    public static DailySpinnerView? show(WalletContext context, SpinnerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        DailySpinnerView? view = Reach(context, Create);
        view?.Open(data);
        return view;
    }

    /// <summary>The wheel's resting angle for <paramref name="win"/>: eight turns back and that segment under the pointer.</summary>
    public static float FinalAngle(int win) => -((SegmentDegrees * win) + FullTurns);

    private static DailySpinnerView Create(WalletContext context)
    {
        (Node panel, Node card) = context.Modal(NodeName, RewardTexts.SpinnerTitle, 1500);
        DailySpinnerView view = panel.AddBehaviour(new DailySpinnerView { Context = context });
        SignInWidgets.Close(card).Clicked += view.close;
        Image walletPill = UiKit.AddImage(card, "SpinnerWallet", SpriteNames.Pill, UiColours.Night);
        SignInWidgets.At(walletPill.Node, 600, 130, 280, 80);
        view._walletView = walletPill.Node;
        view.walletText = UiKit.AddLabel(walletPill.Node, "SpinnerWalletText", "₹0", 40, UiColours.Gold, bold: true);
        view.walletText.Node.Stretch();

        Image rim = UiKit.AddImage(card, "SpinnerRim", SpriteNames.Circle, UiColours.Gold);
        rim.Node.Place(new Vector2(0.5f, 0f), new Vector2(WheelSize + 40, WheelSize + 40), new Vector2(0, 230));
        Image face = UiKit.AddImage(rim.Node, "SpinnerWheel", SpriteNames.Circle, UiColours.Night);
        face.Node.Place(new Vector2(0.5f, 0.5f), new Vector2(WheelSize, WheelSize));
        view.wheel = face.Node;
        for (int i = 0; i < Segments; i++)
        {
            Node spoke = face.Node.AddChild("Spoke" + i);
            spoke.Place(new Vector2(0.5f, 0.5f), new Vector2(WheelSize, WheelSize));
            // Spokes mark the borders between segments, so they are offset by half a segment: 18,
            // 54, 90 and so on, while the labels sit at 0, 36, 72.
            spoke.Rotation = (SegmentDegrees * i) + (SegmentDegrees / 2);
            Image line = UiKit.AddImage(spoke, "Line", SpriteNames.White, UiColours.Gold.WithAlpha(0.8f));
            line.Node.Place(new Vector2(0.5f, 0f), new Vector2(6, WheelSize / 2));

            Node segment = face.Node.AddChild("Segment" + i);
            // The node is as large as the wheel and centred on it, so rotating it swings the label
            // at its top edge around the hub.
            segment.Place(new Vector2(0.5f, 0.5f), new Vector2(WheelSize, WheelSize));
            segment.Rotation = SegmentDegrees * i;
            Label text = UiKit.AddLabel(segment, "SegmentText" + i, string.Empty, 40, i % 2 == 0 ? UiColours.Gold : Colour.White, bold: true);
            text.Node.Place(new Vector2(0.5f, 0f), new Vector2(170, 220), new Vector2(0, 40));
            view.segmentTexts[i] = text;
        }

        Image hub = UiKit.AddImage(face.Node, "SpinnerHub", SpriteNames.Circle, UiColours.Gold);
        hub.Node.Place(new Vector2(0.5f, 0.5f), new Vector2(120, 120));
        Image pointer = UiKit.AddImage(card, "SpinnerPointer", SpriteNames.White, UiColours.PlayerRed);
        pointer.Node.Place(new Vector2(0.5f, 0f), new Vector2(60, 60), new Vector2(0, 210));
        pointer.Node.Rotation = 45;

        Image badge = UiKit.AddImage(card, "SpinnerBadge", SpriteNames.Pill, UiColours.PlayerGreen);
        badge.Node.Place(new Vector2(0.5f, 0f), new Vector2(360, 110), new Vector2(0, 600));
        view._badge = badge.Node;
        view.winningAmountText = UiKit.AddLabel(badge.Node, "SpinnerWinningText", string.Empty, 46, Colour.White, bold: true);
        view.winningAmountText.Node.Stretch();
        badge.Node.SetActive(false);

        view.spinButton = SignInWidgets.Button(card, "SpinnerSpinButton", RewardTexts.Spin, "Green", 1080);
        view.spinButton.Clicked += view.spin;
        view.checkDrawButton = SignInWidgets.Link(card, "SpinnerCheckDrawButton", RewardTexts.CheckDraw, 60, 1230, SignInWidgets.CardWidth - 120);
        view.checkDrawButton.Clicked += view.checkDraw;
        return view;
    }

    /// <summary>Turns the wheel onto the winning segment, then claims the prize.</summary>
    public void spin()
    {
        // The button doubles as the spin's lock: it is disabled below and enabled again in Open,
        // so one set of data gives one turn and one claim.
        if (!spinButton.Interactable || spinnerData is null)
        {
            return;
        }

        SoundManager.On(Stage)?.buttonClickMusic();
        spinButton.Interactable = false;
        Node w = wheel;
        var turn = Tween.FloatTo(() => w.Rotation, v => w.Rotation = v, FinalAngle(winningIndex), SpinSeconds, Ease.OutCubic);
        turn.Key = "rotation";
        // The claim is sent when the turn completes, so the prize isn't announced while the wheel
        // still moves.
        w.Tweens.Start(turn).OnComplete(Claim);
    }

    /// <summary>Shows the spin's commitment, the revealed secret and the outcome they prove.</summary>
    public void checkDraw()
    {
        if (spinnerData is { } data)
        {
            DrawCheckView.ShowSpin(Context, data, claim);
        }
    }

    private void Open(SpinnerData data)
    {
        spinnerData = data;
        // Drops the previous spin's secret; otherwise checkDraw would test the new commitment
        // against an old claim.
        claim = null;
        winningIndex = data.win;
        // FinalAngle is an absolute angle, so the wheel has to start from 0 to make the full eight
        // turns. Left at an earlier resting angle, it would move by just the difference between
        // the two segments.
        wheel.Rotation = 0;
        _badge.SetActive(false);
        spinButton.Interactable = true;
        Node.SetActive(true);
        for (int i = 0; i < Segments; i++)
        {
            // A missing wheel or one with fewer than ten segments leaves the remaining labels
            // blank instead of throwing.
            segmentTexts[i].Text = data.wheel?.ElementAtOrDefault(i) is { } segment ? SpinnerTexts.Segment(segment) : string.Empty;
        }

        ShowWallet();
    }

    private void ShowWallet() => walletText.Text = "₹" + (Context.Player.Wallet?.totalAmount ?? 0m).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Claim()
    {
        // Without a code there is nothing to claim with, so the wheel stops and no request is
        // sent.
        if (spinnerData?.code is not { } code)
        {
            return;
        }

        Context.Post(u => u.DAILY_SPINNER_CLAIM, new Dictionary<string, string> { ["code"] = code }, OnClaim, static _ => { });
    }

    private void OnClaim(ApiBase? reply)
    {
        // Stored before the status is examined, so the data of a refused claim is kept too.
        // LobbyRewards writes the same key when the service answers that no spin is due.
        Stage?.Preferences.SetString(Constants.PKeys.DailySpinnerClaimTime, RewardReplies.DataText(reply));
        // Past this point the claim was accepted and the winning segment exists; a refusal or an
        // index outside the wheel ends here, with claim still null.
        if (reply is not { status: true } || spinnerData?.wheel?.ElementAtOrDefault(winningIndex) is not { } segment)
        {
            return;
        }

        // Set before any prize is shown, so checkDraw has the secret from now on. If the data
        // can't be read, claim is null and the check still says the secret is to come.
        claim = reply.DataAs<SpinClaim>();
        Context.Api()?.refreshWallet();
        // The kind selects the announcement. A CASH segment worth "0" fails its guard and matches
        // no other case, so like an unlisted kind it shows nothing.
        switch (SpinnerTexts.KindOf(segment))
        {
            case "CASH" when segment.value != "0":
                FlyBadge("₹" + segment.value);
                break;
            case "CASHBACK":
                ClaimCashbackView.show(Context, SpinnerTexts.Cashback(segment.value));
                RefreshOffers();
                break;
            case "BONUS":
                FlyBadge("Bonus " + "₹" + segment.value);
                break;
        }
    }

    /// <summary>Fetches the offers again, since a cashback won changes what the next deposit brings.</summary>
    private void RefreshOffers() => Context.Post(u => u.MY_OFFERSV2, [], reply =>
    {
        if (reply is { status: true } && reply.DataAs<OffersRes>() is { } offers)
        {
            Context.Player.SetOffers(offers);
        }
    }, static _ => { });

    private void FlyBadge(string text)
    {
        winningAmountText.Text = text;
        _badge.SetActive(true);
        Vector2 home = _badge.Position;
        // The target is the badge's own position plus the offset between the two world centres,
        // because the pill and the badge are placed separately on the card. If the pill's centre
        // is 200 to the right and 500 above, the badge moves by exactly that.
        Vector2 to = home + (_walletView.WorldCentre - _badge.WorldCentre);
        _badge.MoveTo(to, BadgeSeconds).OnComplete(() =>
        {
            // The wallet pill is rewritten when the badge lands, from the wallet held at that
            // moment; until then it keeps the total shown when the wheel opened.
            ShowWallet();
            _badge.SetActive(false);
            // Put back after hiding, so the jump isn't seen and the next flight starts from the
            // same place.
            _badge.Position = home;
        });
    }
}
