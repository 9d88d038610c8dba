using Ludo.Engine.Routines;
using Ludo.Protocol.Messages;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.Match.Board;

public sealed partial class BoardView
{
    /// <summary>Seconds between a shown roll and the highlighted tokens online.</summary>
    public const double OfferDelaySeconds = 0.6;

    /// <summary>Seconds between a shown roll and the highlighted tokens offline, where the dice settles sooner.</summary>
    public const double OfflineOfferDelaySeconds = 0.3;

    private int _rolls;

    /// <summary>"DICE_TURN_EVENT": a turn begins.</summary>
    public void diceTurn(KXObject param)
    {
        ArgumentNullException.ThrowIfNull(param);
        DiceTrunData turn = Decode<DiceTrunData>(param);
        PlayerView? roller = FindSeat(turn.Player?.UserName);
        if (roller is null || turn.Player is not Player player)
        {
            return;
        }

        if (Offline)
        {
            diceTrunData = turn;
            ShowOfflineTurn(roller, param, computer: player.Bot);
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

    /// <summary>
    /// An offline turn: the seat's dice shown and its frame pulsing, every other seat's dice hidden and
    /// still. A person's dice asks to be rolled; the computer's stays as it was until the referee rolls it.
    /// </summary>
    private void ShowOfflineTurn(PlayerView seat, KXObject param, bool computer)
    {
        foreach (PlayerView other in _playerViews)
        {
            other.ShowDice(false);
            other.StopFadeBox();
            other.canDiceRoll = false;
            other.diseSpriteHolderr.Interactable = false;
        }

        seat.ShowDice(true);
        seat.fadeBox();
        if (computer)
        {
            return;
        }

        BoardSounds.Of(Node)?.vibration();
        seat.diseSpriteHolderr.Interactable = true;
        seat.diceTurnEvent(param);
    }

    /// <summary>"PIN_TURN_EVENT": shows the roll on the dice of the seat on turn and offers the movable tokens.</summary>
    public void pinTurnEvent(KXObject param)
    {
        ArgumentNullException.ThrowIfNull(param);
        PinTrunData roll = Decode<PinTrunData>(param);
        if (FindSeat(roll.Player?.UserName) is not PlayerView mover)
        {
            return;
        }

        // Offline in team-up a finished seat rolls for its partner: the roll shows on the roller's own dice.
        PlayerView roller = Offline ? FindSeat(diceTrunData?.Player?.UserName) ?? mover : mover;
        if (Offline && diceTrunData?.Player?.Bot == true)
        {
            // The computer's roll sounds as a tapped dice does.
            BoardSounds.Of(Node)?.diceClickMusic();
        }

        _rolls++;
        canPinClick = true;
        StopRing();
        foreach (PlayerView seat in _playerViews)
        {
            seat.EmptyRing();
        }

        roller.pinTurnEvent(param);
        roller.diceTrunForSkip = false;
        bool highlight = !onlinePlayer || mover.userName == SignedInUser;
        Node.StartRoutine(OfferAfter(onlinePlayer ? OfferDelaySeconds : OfflineOfferDelaySeconds, mover, roll, highlight, _rolls));
        if (onlinePlayer)
        {
            StartRing(mover, roll.MaxTime, roll.CurrentTime, PlayerView.MoveRingTint);
        }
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

    /// <summary>A tap on a token: the link judges it (the offline referee takes a person's choice among two or more).</summary>
    public void pinClick(PinView pin)
    {
        ArgumentNullException.ThrowIfNull(pin);
        KXObject request = new();
        request.PutUtfString("ROOM_NAME", RoomName);
        request.PutInt("PIN_ID", pin.id);
        Link.PinClick(request);
    }

    /// <summary>The reply to a token choice ("PinClickRequest"): walks the token; a refusal changes nothing.</summary>
    public void pinClickEvent(KXObject param)
    {
        ArgumentNullException.ThrowIfNull(param);
        if (isMovePinAnim)
        {
            return;
        }

        PinClickResponceData move = Decode<PinClickResponceData>(param);
        if (!move.Status || FindPin(move.PinId) is not PinView mover)
        {
            return;
        }

        canPinClick = false;
        HideAllRings();
        PlayerView? owner = SeatOf(mover);
        if (move.Player is Player player && owner is not null)
        {
            owner.score = player.Score;
        }

        StartWalk(mover, move.Dice, move.PinPos, move.BytePin, move.Player);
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
