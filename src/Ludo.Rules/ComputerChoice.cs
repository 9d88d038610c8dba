namespace Ludo.Rules;

/// <summary>
/// Which token a computer player moves: a fixed order of preferences with no look-ahead and no randomness.
/// Tokens are examined first to fourth; the first preference that yields a token wins:
/// all four in the yard with a six → the first token; a move that captures; with a six, leaving the yard;
/// a landing on a safe cell or a move into the home column or home; any move.
/// </summary>
public static class ComputerChoice
{
    /// <summary>The token index the moving seat should move with the awaited roll, or null when none may move.</summary>
    public static int? Choose(LudoGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.Phase != TurnPhase.Move)
        {
            return null;
        }
        int seat = game.MovingSeat;
        int dice = game.Dice;
        IReadOnlyList<int> positions = game.Seats[seat].Positions;
        IReadOnlyList<int> movable = game.Movable;
        int? First(Func<int, bool> test) => movable.Where(test).Cast<int?>().FirstOrDefault();

        if (dice == 6 && positions.All(p => p == Board.Yard))
        {
            return 0;
        }
        return First(k => positions[k] != Board.Yard && game.CaptureBy(seat, k, dice) is not null)
            ?? (dice == 6 ? First(k => positions[k] == Board.Yard) : null)
            ?? First(k => positions[k] != Board.Yard && IsSafeOrHomeward(game, seat, game.Target(seat, k, dice)!.Value))
            ?? First(k => positions[k] != Board.Yard);
    }

    private static bool IsSafeOrHomeward(LudoGame game, int seat, int target) =>
        target > Board.LastTrackStep
        || (Board.IsOnTrack(target) && target != 0 && Board.IsSafeCell(Board.AbsoluteCell(game.Seats[seat].Place, target)));
}
