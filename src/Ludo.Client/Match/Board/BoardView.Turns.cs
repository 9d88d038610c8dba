using Ludo.Engine.Routines;
using Ludo.Protocol.Messages;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.Match.Board;

public sealed partial class BoardView
{
    /// <summary>Seconds between a shown roll and the highlighted tokens online.</summary>
    public const double OfferDelaySeconds = 0.6;

    /// <summary>Seconds a computer seat waits after its turn starts before it rolls.</summary>
    public const double ComputerRollDelaySeconds = 1.0;

    /// <summary>Name of the board's delayed computer roll; the next turn start cancels it.</summary>
    public const string ComputerRollCall = "callBotDiceClick";

    private int _rolls;

    /// <summary>"DICE_TURN_EVENT" (online) or an empty payload from the offline referee: a turn begins.</summary>
    public void diceTurn(KXObject param)
    {
        ArgumentNullException.ThrowIfNull(param);
        if (!onlinePlayer && Referee is not null)
        {
            CancelComputerRoll();
            Referee.TurnStart(this);
            return;
        }

        DiceTrunData turn = Decode<DiceTrunData>(param);
        PlayerView? roller = FindSeat(turn.Player?.UserName);
        if (roller is null || turn.Player is not Player player)
        {
            return;
        }

        FinishInterruptedWalk();
        Node.StopAllRoutines();
        _ringRoutine = null;
        _settleRoutine = null;
        diceTrunData = turn;
        HideMessage();
        Parts.gameWatingtimerImage.SetActive(false);

        roller.noOfSkip = player.NoOfSkipTurn;
        roller.score = player.Score;
        AlignSeatPins(roller, player.Pins);
        roller.updateScore();
        RelayerAll();
        Node.CancelInvoke("regroup");
        Node.Invoke("regroup", 0.2, setCombinePinOnReconnect);
        roller.PaintSkips(PlayerView.MissedMark, PlayerView.SkipMarkCount);
        roller.PaintSkips(Engine.Colour.White, player.NoOfSkipTurn);

        foreach (PlayerView seat in _playerViews)
        {
            seat.ShowDice(false);
            seat.gift.SetActive(true);
            if (seat != roller && seat.diceTrunForSkip)
            {
                seat.diceTrunForSkip = false;
                seat.noOfSkip++;
                seat.PaintSkips(Engine.Colour.White, seat.noOfSkip);
            }
        }

        roller.diceTrunForSkip = true;
        HideAllRings();
        foreach (PlayerView seat in _playerViews)
        {
            seat.StopFadeBox();
            seat.EmptyRing();
            seat.timeFinishImage.Node.SetActive(false);
        }

        roller.ShowDice(true);
        roller.diceTrunData = turn;
        StartRing(roller, turn.MaxTime, turn.CurrentTime, PlayerView.RollRingTint);
        roller.fadeBox();
        bool mine = roller.userName == SignedInUser;
        if (mine)
        {
            BoardSounds.Of(Node)?.vibration();
        }

        foreach (PlayerView seat in _playerViews)
        {
            // Only the local player's own dice answers a tap; an opponent's dice just shows the roll.
            seat.diseSpriteHolderr.Interactable = mine && seat == roller;
        }

        foreach (PlayerView seat in _playerViews)
        {
            seat.diceTurnEvent(param);
        }
    }

    /// <summary>Lets the computer roll for the seat on turn (<see cref="playerIndex"/>) after <see cref="ComputerRollDelaySeconds"/>.</summary>
    public void ScheduleComputerRoll()
    {
        CancelComputerRoll();
        Node.Invoke(ComputerRollCall, ComputerRollDelaySeconds, callBotDiceClick);
    }

    /// <summary>Drops a computer roll that has not happened yet.</summary>
    public void CancelComputerRoll()
    {
        Node.CancelInvoke(ComputerRollCall);
    }

    /// <summary>The computer's roll for the seat on turn: the referee's computer opponent presses that seat's dice as a tap does.</summary>
    public void callBotDiceClick()
    {
        AgainDiceTrunOnReachDestination = 0;
        if (Referee is { } referee && playerIndex is >= 0 and < 4)
        {
            referee.ComputerRoll(playerIndex);
        }
    }

    /// <summary>"PIN_TURN_EVENT" (online) or the referee's roll: shows the roll and offers the movable tokens.</summary>
    public void pinTurnEvent(KXObject param)
    {
        ArgumentNullException.ThrowIfNull(param);
        PinTrunData roll = Decode<PinTrunData>(param);
        PlayerView? roller = onlinePlayer ? FindSeat(roll.Player?.UserName) : RollerOffline(roll);
        if (roller is null)
        {
            return;
        }

        if (onlinePlayer)
        {
            Parts.roomNameText.Text = RoomName;
        }

        _rolls++;
        StopRing();
        foreach (PlayerView seat in _playerViews)
        {
            seat.EmptyRing();
        }

        activeMovablePins(roller, roll, param);
        if (onlinePlayer)
        {
            StartRing(roller, roll.MaxTime, roll.CurrentTime, PlayerView.MoveRingTint);
        }
    }

    /// <summary>Shows the roll on the roller's seat and, after a moment, highlights the tokens that may move.</summary>
    private void activeMovablePins(PlayerView roller, PinTrunData roll, KXObject param)
    {
        if (onlinePlayer)
        {
            roller.pinTurnEvent(param);
            roller.diceTrunForSkip = false;
            Node.StartRoutine(OfferAfter(OfferDelaySeconds, roller, roll, roller.userName == SignedInUser, _rolls));
            return;
        }

        if (Referee is { IsTeamUp: false })
        {
            roller.pinTurnEvent(param);
        }

        Node.StartRoutine(OfferAfter(0.3, roller, roll, highlight: true, _rolls));
    }

    private IEnumerable<Wait> OfferAfter(double seconds, PlayerView roller, PinTrunData roll, bool highlight, int rollNumber)
    {
        yield return Wait.Seconds(seconds);
        // A token may already have been chosen, or a later roll shown, while this one settled: its offer is over.
        bool stale = rollNumber != _rolls || (!onlinePlayer && !canPinClick);
        if (!highlight || stale)
        {
            yield break;
        }

        if (onlinePlayer)
        {
            _playerViews[0].diseSpriteHolderr.Interactable = false;
        }

        foreach (Pin pin in roll.Player?.Pins ?? [])
        {
            if (pin.Moveble && roller.pinViewList.Find(view => view.id == pin.Id) is PinView movable)
            {
                movable.Highlight();
                movable.Node.SetAsLastSibling();
            }
        }
    }

    private PlayerView? RollerOffline(PinTrunData roll)
    {
        int moving = Referee?.numberOfPlayer ?? 0;
        PlayerView? byName = FindSeat(roll.Player?.UserName);
        return byName ?? (moving is >= 0 and < 4 ? _playerViews[moving] : null);
    }

    /// <summary>A tap on a token: online the server judges it; offline the referee does when there is a choice.</summary>
    public void pinClick(PinView pin)
    {
        ArgumentNullException.ThrowIfNull(pin);
        if (onlinePlayer)
        {
            KXObject request = new();
            request.PutUtfString("ROOM_NAME", RoomName);
            request.PutInt("PIN_ID", pin.id);
            Link.PinClick(request);
            return;
        }

        if (canPinClick && Referee is { numberOfPinIdTrue: > 1 } referee)
        {
            referee.pinClickRequestByLocalPlayer(pin);
        }
    }

    /// <summary>The reply to a token tap (online) or the referee's move: walks the token.</summary>
    public void pinClickEvent(KXObject param)
    {
        ArgumentNullException.ThrowIfNull(param);
        if (onlinePlayer)
        {
            if (isMovePinAnim)
            {
                return;
            }

            PinClickResponceData move = Decode<PinClickResponceData>(param);
            if (!move.Status || FindPin(move.PinId) is not PinView mover)
            {
                return;
            }

            HideAllRings();
            PlayerView? owner = SeatOf(mover);
            if (move.Player is Player player && owner is not null)
            {
                owner.score = player.Score;
            }

            StartWalk(mover, move.Dice, move.PinPos, move.BytePin, move.Player);
            return;
        }

        canPinClick = false;
        if (FindPin(param.GetInt("PIN_ID")) is not PinView pin)
        {
            return;
        }

        HideAllRings();
        StartWalk(pin, param.GetInt("DICE"), null, param.GetInt("BYTE_PIN"), null);
    }

    /// <summary>The seat that owns a token.</summary>
    public PlayerView? SeatOf(PinView pin)
    {
        return Array.Find(_playerViews, seat => seat.pinViewList.Contains(pin));
    }

    private void AlignSeatPins(PlayerView seat, List<Pin>? pins)
    {
        List<Pin> records = pins ?? [];
        for (int i = 0; i < 4 && i < records.Count && i < seat.pinViewList.Count; i++)
        {
            PinView pin = seat.pinViewList[i];
            if (pin.currentPositon != records[i].CurrentPosition)
            {
                PlacePin(pin, records[i].CurrentPosition);
            }

            pin.id = records[i].Id;
        }
    }

    private void HideAllRings()
    {
        foreach (PinView pin in _pinList)
        {
            pin.RemoveHighlight();
        }
    }
}
