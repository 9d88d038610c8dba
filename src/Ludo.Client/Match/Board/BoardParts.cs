using Ludo.Engine.Nodes;
using Ludo.Client.Match.Board.Results;
using Ludo.Engine.UI;

namespace Ludo.Client.Match.Board;

/// <summary>The nodes of the board scene the controller drives, as <see cref="BoardScene"/> builds them.</summary>
internal sealed class BoardParts
{
    public required BoardArt Art { get; init; }

    public required Label roomNameText { get; init; }

    public required Label winPrizeText { get; init; }

    public required Label entryFeeText { get; init; }

    /// <summary>The whole-game clock; its parent is the clock panel.</summary>
    public required Label gameTimerText { get; init; }

    /// <summary>Runs the whole-game clock, apart from the board's own routines.</summary>
    public required Node gameClockOwner { get; init; }

    /// <summary>The message panel; its label carries the words.</summary>
    public required Node waitForPlayerAndInitialiseMessage { get; init; }

    public required Label messageText { get; init; }

    public required Node gameWatingtimerImage { get; init; }

    public required Label gameWatingTimer { get; init; }

    public required Node winner1Image { get; init; }

    public required Node winner2Image { get; init; }

    public required Image GameImage { get; init; }

    public required Node footprints { get; init; }

    public required DisconnectView disconnectView { get; init; }

    public required CongratulationView congratulationView { get; init; }

    public required LoseView loseView { get; init; }

    public required Node notFoundDialog { get; init; }

    public required Label notFoundText { get; init; }

    public required SignalView signal { get; init; }

    public required InformationView information { get; init; }

    /// <summary>Colours a seat's frame, dice box and token pictures by its colour.</summary>
    public required Action<PlayerView> SetSeatColour { get; init; }
}
