using Ludo.Client.Match.Board;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Match.Autoplay;

/// <summary>
/// Plays the local player's turns on the online board by itself: when the local seat's dice may be
/// rolled it taps the dice, and when the roll offers tokens it taps the first of them. Each tap waits
/// <see cref="TapDelaySeconds"/> after the control became ready, so a watcher sees the turn happen, and
/// goes through the control's button, as a person's tap does. Scripted runs of the window client use it.
/// </summary>
public sealed class BoardAutoplayer : Behaviour
{
    public const double DefaultTapDelaySeconds = 0.5;

    private readonly BoardView _board;
    private Tap? _pending;
    private double _dueAt;
    private bool _tapped;

    public BoardAutoplayer(BoardView board, double tapDelaySeconds = DefaultTapDelaySeconds)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentOutOfRangeException.ThrowIfNegative(tapDelaySeconds);
        _board = board;
        TapDelaySeconds = tapDelaySeconds;
    }

    /// <summary>Game seconds between a control becoming ready and the tap on it.</summary>
    public double TapDelaySeconds { get; }

    protected override void Update()
    {
        Tap? ready = NextTap();
        if (ready != _pending)
        {
            // A new offer (or none): start its wait afresh, so every offer is tapped once.
            _pending = ready;
            _dueAt = Clock.Time + TapDelaySeconds;
            _tapped = false;
            return;
        }

        if (ready is { } tap && !_tapped && Clock.Time >= _dueAt)
        {
            _tapped = true;
            tap.Control.Click();
        }
    }

    /// <summary>
    /// The control a person would tap now: the local seat's dice while it may roll, else the first offered
    /// token of that seat. The turn is part of the offer, so the same token offered on a later turn is new.
    /// </summary>
    private Tap? NextTap()
    {
        if (!_board.IsLive || !_board.onlinePlayer || _board.FindSeat(_board.SignedInUser) is not PlayerView seat)
        {
            return null;
        }

        Button dice = seat.diseSpriteHolderr;
        if (seat.canDiceRoll && dice.Interactable && dice.IsLive)
        {
            return new Tap(dice, _board.diceTrunData);
        }

        foreach (PinView pin in seat.pinViewList.OrderBy(static pin => pin.id))
        {
            if (pin.intractable && pin.Node.GetBehaviour<Button>() is { Interactable: true, IsLive: true } button)
            {
                return new Tap(button, _board.diceTrunData);
            }
        }

        return null;
    }

    private sealed record Tap(Button Control, object? Turn);
}
