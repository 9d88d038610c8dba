namespace Ludo.Rules;

/// <summary>Where a turn stands: waiting for the roll, waiting for a token to be chosen, or the game is over.</summary>
public enum TurnPhase
{
    Roll,
    Move,
    Over,
}

/// <summary>How an untimed game ends.</summary>
public enum GameEnd
{
    /// <summary>The first seat to bring all four tokens home wins and the game ends (paid online tables).</summary>
    FirstFinisher,

    /// <summary>Finished seats drop out and play goes on until one seat is left (or one team is home).</summary>
    PlayOn,
}

/// <summary>What a roll allowed.</summary>
/// <param name="Seat">index of the rolling seat in <see cref="LudoGame.Seats"/>.</param>
/// <param name="MovingSeat">index of the seat whose tokens move (the partner's in team play after finishing).</param>
/// <param name="Dice">the value rolled.</param>
/// <param name="Movable">token indexes 0–3 of the moving seat that may move, in token order.</param>
/// <param name="TurnPassed">no token could move and the turn has already gone on.</param>
public sealed record RollResult(int Seat, int MovingSeat, int Dice, IReadOnlyList<int> Movable, bool TurnPassed);

/// <summary>A captured token.</summary>
/// <param name="Seat">index of the owner in <see cref="LudoGame.Seats"/>.</param>
/// <param name="Token">token index 0–3.</param>
/// <param name="From">where it stood.</param>
/// <param name="To">where it went: the yard, or the start cell in the timed sub-types.</param>
public sealed record Capture(int Seat, int Token, int From, int To);

/// <summary>One applied move.</summary>
/// <param name="Seat">index of the seat whose token moved.</param>
/// <param name="Token">token index 0–3.</param>
/// <param name="From">position before.</param>
/// <param name="To">position after.</param>
/// <param name="Steps">cells walked (1 when leaving the yard).</param>
/// <param name="Captured">the token sent back, if any.</param>
/// <param name="AgainSameSeat">the rolling seat rolls again (six, capture or a token home).</param>
/// <param name="SeatFinished">the move brought the seat's fourth token home.</param>
public sealed record MoveResult(int Seat, int Token, int From, int To, int Steps, Capture? Captured, bool AgainSameSeat, bool SeatFinished);

/// <summary>One seat's place in the final or current order.</summary>
/// <param name="Seat">index in <see cref="LudoGame.Seats"/>.</param>
/// <param name="Rank">1 is best; seats that tie share a rank.</param>
/// <param name="Score">the value the seat was ordered by among unfinished seats.</param>
public sealed record Standing(int Seat, int Rank, int Score);
