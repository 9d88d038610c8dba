namespace Ludo.Client.Match.Board.Link;

/// <summary>
/// The offline referee as the board sees it: the board hands it taps and finished animations, and
/// reads the counters of the last roll. Online boards have none.
/// </summary>
public interface IOfflineReferee
{
    /// <summary>Tokens that may not move with a roll of 1-5.</summary>
    int numberOfFalse { get; }

    /// <summary>Tokens that may not move with a roll of 6.</summary>
    int changeDiceTrun { get; }

    /// <summary>Tokens that may move with the last roll.</summary>
    int numberOfPinIdTrue { get; }

    /// <summary>The id of the last movable token found (the only one when exactly one may move).</summary>
    int pinIdForAutomaticMove { get; }

    /// <summary>The seat whose tokens move with the last roll.</summary>
    int numberOfPlayer { get; }

    /// <summary>True in team-up mode, where the referee shows rolls itself.</summary>
    bool IsTeamUp { get; }

    /// <summary>Starts the next offline turn (the board's turn start with an empty payload).</summary>
    void TurnStart(BoardView board);

    /// <summary>A seat's dice was tapped (or rolled by the computer).</summary>
    void diceClickRequestForLocalPalyer(PlayerView seat);

    /// <summary>A token was chosen: tapped, moved automatically, or picked by the computer.</summary>
    void pinClickRequestByLocalPlayer(PinView pin);

    /// <summary>Gives the next turn.</summary>
    void diceTurnControl();

    /// <summary>The computer rolls for a seat (the board's delayed computer roll).</summary>
    void ComputerRoll(int seat);

    /// <summary>The computer chooses among two or more movable tokens.</summary>
    void ComputerChoose();

    /// <summary>A token's walk has ended; <paramref name="captured"/> is the token it captured, if any.</summary>
    void AfterWalk(PinView moved, PinView? captured);

    /// <summary>A captured token has walked back to its yard.</summary>
    void CapturedWalkedBack(PinView captured);
}
