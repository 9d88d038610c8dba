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
        if (dice == 6 && AllInYard(positions))
        {
            return 0;
        }
        // The first movable token of each kind, in token order: one that captures, one leaving the yard on a six, one
        // landing safe or homeward, any on the track; the kinds are preferred in that order.
        int? capture = null, fromYard = null, safe = null, onTrack = null;
        for (int i = 0; i < movable.Count; i++)
        {
            int k = movable[i];
            if (positions[k] == Board.Yard)
            {
                fromYard ??= k;
                continue;
            }
            onTrack ??= k;
            if (capture is null && game.CaptureBy(seat, k, dice) is not null)
            {
                capture = k;
            }
            if (safe is null && IsSafeOrHomeward(game, seat, game.Target(seat, k, dice)!.Value))
            {
                safe = k;
            }
        }
        return capture ?? (dice == 6 ? fromYard : null) ?? safe ?? onTrack;
    }

    private static bool AllInYard(IReadOnlyList<int> positions)
    {
        for (int k = 0; k < positions.Count; k++)
        {
            if (positions[k] != Board.Yard)
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsSafeOrHomeward(LudoGame game, int seat, int target) =>
        target > Board.LastTrackStep
        || (Board.IsOnTrack(target) && target != 0 && Board.IsSafeCell(Board.AbsoluteCell(game.Seats[seat].Place, target)));
}
