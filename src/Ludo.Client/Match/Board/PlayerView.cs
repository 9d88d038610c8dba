using Ludo.Rules;
using System.Globalization;

using Ludo.Client.Match.Board.Geometry;
using Ludo.Client.Match.Board.Rules;
using Ludo.Client.Ui.Utilities;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Routines;
using Ludo.Engine.Time;
using Ludo.Engine.Tweens;
using Ludo.Engine.UI;
using Ludo.Protocol.Messages;
using Ludo.Protocol.MatchRecords;
using Ludo.Client.Ui.Pictures;
using PinColor = Ludo.Rules.PinColor;

namespace Ludo.Client.Match.Board;

/// <summary>
/// One seat around the board: the player's name, avatar and balance, the coloured frame, the dice with
/// its roll animation, the turn-timer ring, the missed-turn marks and the score badge. Seat 0 is the
/// local player's. The dice value comes from the match link: the game server's, or the offline referee's.
/// </summary>
public sealed class PlayerView : Behaviour
{
    public const int SkipMarkCount = 5;

    /// <summary>Seconds the dice rolls before the server's value is shown.</summary>
    public const double OnlineRollSeconds = 0.7;

    public const double OfflineRollSeconds = 0.3;

    public static readonly Colour RollRingTint = new(0, 33, 231, 140);
    public static readonly Colour MoveRingTint = new(78, 207, 0, 140);
    public static readonly Colour MissedMark = new(250, 77, 77);

    /// <summary>Sprite names of the dice pictures: the faces 1-6, then the roll prompt.</summary>
    public static readonly IReadOnlyList<string> numberDiceImages = ["Dice/1", "Dice/2", "Dice/3", "Dice/4", "Dice/5", "Dice/6", "Dice/6"];

    private Routine? _settle;

    /// <summary>The seat number, 0 at the bottom for the local player.</summary>
    public int Seat { get; internal set; }

    public BoardView Board { get; internal set; } = null!;

    /// <summary>User name of the player in this seat; empty when the seat is free.</summary>
    public string userName { get; set; } = "";

    public Label playerName { get; internal set; } = null!;

    public Label chipsText { get; internal set; } = null!;

    public Image PlayerImage { get; internal set; } = null!;

    public Image timeFinishImage { get; internal set; } = null!;

    public Node colorBox { get; internal set; } = null!;

    public Image numbreDiceHolder { get; internal set; } = null!;

    public Button diseSpriteHolderr { get; internal set; } = null!;

    public Node rollingDiceAnim { get; internal set; } = null!;

    public Node searchingImages { get; internal set; } = null!;

    public Node winnerImageHolder { get; internal set; } = null!;

    public Node RunImageHolder { get; internal set; } = null!;

    public Label scoreText { get; internal set; } = null!;

    public Node gift { get; internal set; } = null!;

    public IReadOnlyList<Image> skipTrunImage { get; internal set; } = [];

    public List<PinView> pinViewList { get; } = [];

    /// <summary>The seat's four token records as the server last reported them.</summary>
    public List<Pin> pins { get; private set; } = [new(), new(), new(), new()];

    public PinColor diceColor { get; internal set; }

    /// <summary>Index of the face shown: the dice value - 1.</summary>
    public int numberGot { get; set; }

    public bool canDiceRoll { get; set; }

    /// <summary>The seat was given a turn and its roll has not reached the board yet.</summary>
    public bool diceTrunForSkip { get; set; }

    public int noOfSkip { get; set; }

    public int score { get; set; }

    public DiceTrunData? diceTrunData { get; set; }

    /// <summary>A turn begins: show the roll prompt and let a tap roll.</summary>
    public void diceTurnEvent(KXObject param)
    {
        ShowFace(6);
        canDiceRoll = true;
    }

    /// <summary>The dice button: asks the link for the roll and rolls the dice until the roll is known.</summary>
    public void OnDiceClick()
    {
        KXObject request = DiceRequest();
        if (!canDiceRoll)
        {
            Board.Link.diceClick(request);
            return;
        }

        BoardSounds.Of(Node)?.diceClickMusic();
        canDiceRoll = false;
        StartRolling();
        int value = diceTrunData?.Dice ?? 0;
        Node.CancelInvoke("showServerValue");
        Node.Invoke("showServerValue", OnlineRollSeconds, () => StopRolling(value));
        Board.Link.diceClick(request);
    }

    /// <summary>The roll is known: show the rolled face (the settle sequence follows).</summary>
    public void pinTurnEvent(KXObject param)
    {
        ArgumentNullException.ThrowIfNull(param);
        diseSpriteHolderr.Interactable = false;
        PinTrunData roll = MatchJson.TryRead(param.ToString(), out PinTrunData? data) ? data : new PinTrunData();
        numbreDiceHolder.Node.SetActive(false);
        if (roll.Player?.UserName != Board.SignedInUser)
        {
            rollingDiceAnim.SetActive(true);
        }

        int dice = param.GetInt("DICE");
        numberGot = dice - 1;
        SetFace(dice);
        _settle?.Stop();
        _settle = Node.StartRoutine(diceRollStopEnumerator());
    }

    /// <summary>Refreshes the score badge from the seat's tokens (turbo) or the server's score (bite).</summary>
    public void updateScore()
    {
        if (Board.SubType is not { } subType)
        {
            return;
        }

        int? shown = SeatScore.Live(subType, TokenPositions(), score);
        if (shown is int value)
        {
            scoreText.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The final score for the result rows.</summary>
    public int getScore()
    {
        return SeatScore.Final(Board.SubType ?? GameSubType.CLASSIC, TokenPositions(), score);
    }

    /// <summary>The board's token with that id, or null.</summary>
    public PinView? findPinViewByPinId(int pinId)
    {
        return Board.FindPin(pinId);
    }

    /// <summary>In the timed sub-types, puts the score badge behind the seat and hides it.</summary>
    public void hideScores()
    {
        Node badge = scoreText.Node.Parent!;
        badge.SetAsFirstSibling();
        badge.SetActive(false);
    }

    /// <summary>Shows the score badge (timed sub-types).</summary>
    public void ShowScores(bool shown)
    {
        scoreText.Node.Parent!.SetActive(shown);
    }

    /// <summary>Fills the seat from a player of a full state update.</summary>
    public void Fill(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        playerName.Text = player.Name ?? player.UserName ?? "";
        userName = player.UserName ?? "";
        chipsText.Text = CurrencyManager.getCurrency() + GameUtil.coinFormat((double)player.Chips);
        pins = [.. (player.Pins ?? []).Take(4)];
        while (pins.Count < 4)
        {
            pins.Add(new Pin());
        }

        diceTrunForSkip = false;
        noOfSkip = player.NoOfSkipTurn;
        score = player.Score;
        updateScore();
        PaintSkips(Colour.White, noOfSkip);
        AvatarPictures.Show(PlayerImage, player.Image);
        BotMark = player.Bot;
        searchingImages.SetActive(false);
    }

    /// <summary>True when the server plays this seat itself.</summary>
    public bool BotMark { get; private set; }

    /// <summary>Shows the first <paramref name="maxSkip"/> of the five missed-turn marks.</summary>
    public void ShowSkipMarks(int maxSkip)
    {
        for (int i = 0; i < skipTrunImage.Count; i++)
        {
            skipTrunImage[i].Node.SetActive(i < maxSkip);
        }
    }

    /// <summary>Paints the first <paramref name="count"/> missed-turn marks.</summary>
    public void PaintSkips(Colour colour, int count)
    {
        for (int i = 0; i < skipTrunImage.Count && i < count; i++)
        {
            skipTrunImage[i].Tint = colour;
        }
    }

    /// <summary>Hides the face and shows the rolling animation.</summary>
    public void StartRolling()
    {
        numbreDiceHolder.Node.SetActive(false);
        rollingDiceAnim.SetActive(true);
    }

    /// <summary>Shows face <paramref name="value"/> (1-6) and hides the rolling animation; below 1 shows nothing.</summary>
    public void StopRolling(int value)
    {
        rollingDiceAnim.SetActive(false);
        if (value >= 1)
        {
            ShowFace(value - 1);
        }
    }

    /// <summary>Shows dice picture <paramref name="index"/>: 0-5 the faces, 6 the roll prompt.</summary>
    public void ShowFace(int index)
    {
        numbreDiceHolder.SpriteName = numberDiceImages[Math.Clamp(index, 0, 6)];
        numbreDiceHolder.Node.SetActive(true);
        rollPrompt.SetActive(index == 6);
    }

    /// <summary>The glow behind the dice while it asks to be rolled.</summary>
    public Node rollPrompt { get; internal set; } = null!;

    /// <summary>Shows or hides the seat's four tokens.</summary>
    public void ShowPins(bool shown)
    {
        foreach (PinView pin in pinViewList)
        {
            pin.Node.SetActive(shown);
        }
    }

    /// <summary>Hides or shows the whole dice box (face, ring and frame pulse are the board's).</summary>
    public void ShowDice(bool shown)
    {
        numbreDiceHolder.Node.Parent!.SetActive(shown);
        if (!shown)
        {
            rollingDiceAnim.SetActive(false);
        }
    }

    /// <summary>Pulses the frame: opacity to 0.1 and back, each in 0.5 s, until stopped.</summary>
    public void fadeBox()
    {
        colorBox.Tweens.Start(Tween.Sequence()
            .Then(Tween.FloatTo(() => colorBox.Alpha, v => colorBox.Alpha = v, 0.1f, 0.5, Ease.Linear))
            .Then(Tween.FloatTo(() => colorBox.Alpha, v => colorBox.Alpha = v, 1f, 0.5, Ease.Linear))
            .Loop()
            .SetKey("pulse"));
    }

    public void StopFadeBox()
    {
        colorBox.Tweens.Kill("pulse");
        colorBox.Alpha = 1f;
    }

    /// <summary>The turn ring: fills from the part already used to full as the deadline nears.</summary>
    public IEnumerable<Wait> imageTimer(int maxTime, int currentTime, Colour tint)
    {
        timeFinishImage.Tint = tint;
        timeFinishImage.Node.SetActive(true);
        double total = Math.Max(1, maxTime);
        long deadline = Board.Clock.RealTicks + FrameClock.ToTicks(maxTime - currentTime);
        while (true)
        {
            double left = (double)(deadline - Board.Clock.RealTicks) / FrameClock.TicksPerSecond;
            if (left <= 0)
            {
                timeFinishImage.FillAmount = 0;
                Board.Link.CheckConnection();
                yield break;
            }

            timeFinishImage.FillAmount = (float)((total - left) / total);
            yield return Wait.NextFrame;
        }
    }

    public void EmptyRing()
    {
        timeFinishImage.FillAmount = 0;
    }

    private void SetFace(int dice)
    {
        if (dice is >= 1 and <= 6)
        {
            numbreDiceHolder.SpriteName = numberDiceImages[dice - 1];
            rollPrompt.SetActive(false);
        }
    }

    private IEnumerable<int> TokenPositions()
    {
        return pinViewList.Select(pin => pin.currentPositon);
    }

    private KXObject DiceRequest()
    {
        KXObject request = new();
        request.PutUtfString("ROOM_NAME", Board.RoomName);
        if (Services.Reports.DiceNoMasterView.On(Stage) is { Requested: > 0 and var chosen })
        {
            request.PutInt("DICE", chosen);
        }

        return request;
    }

    /// <summary>The settle sequence after a roll is known: the rolling dice stops on its face.</summary>
    private IEnumerable<Wait> diceRollStopEnumerator()
    {
        yield return Wait.Seconds(Board.onlinePlayer ? OnlineRollSeconds : OfflineRollSeconds);
        rollingDiceAnim.SetActive(false);
        numbreDiceHolder.Node.SetActive(true);
    }
}
