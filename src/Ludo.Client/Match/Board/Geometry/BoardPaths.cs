using PinColor = Ludo.Rules.PinColor;

namespace Ludo.Client.Match.Board.Geometry;

/// <summary>
/// The numbering of the board's 76 cells and the path each colour walks over them. A token's position
/// is an index into its colour's path: -1 the yard, 0 the start cell, 0-50 the shared track, 51-55 the
/// home column, 56 home and -2 the loop cell (path index 57) of the bite sub-type.
/// </summary>
public static class BoardPaths
{
    public const int CellCount = 76;
    public const int TrackLength = 52;
    public const int InYard = -1;
    public const int OnLoopCell = -2;
    public const int LastTrackPosition = 50;
    public const int Home = 56;
    public const int LoopIndex = 57;

    private static readonly int[][] Paths = [BuildPath(PinColor.RED), BuildPath(PinColor.GREEN), BuildPath(PinColor.YELLOW), BuildPath(PinColor.BLUE)];

    /// <summary>The colour's path: 58 cell indexes, the last one the loop cell before its start.</summary>
    public static IReadOnlyList<int> Path(PinColor color) => Paths[(int)color];

    /// <summary>The track cell a colour enters from its yard.</summary>
    public static int StartCell(PinColor color) => 13 * (int)color;

    /// <summary>The first cell of the colour's home column (its home is five cells further).</summary>
    public static int HomeColumnStart(PinColor color) => color switch
    {
        PinColor.RED => 52,
        PinColor.YELLOW => 58,
        PinColor.BLUE => 64,
        _ => 70,
    };

    /// <summary>The cell a token of the colour stands on, or null while it is in the yard or off the path.</summary>
    public static int? CellOf(PinColor color, int position)
    {
        int index = position == OnLoopCell ? LoopIndex : position;
        return index is >= 0 and <= LoopIndex ? Paths[(int)color][index] : null;
    }

    /// <summary>The absolute track cell of a track position (0-50) of the colour.</summary>
    public static int AbsoluteCell(PinColor color, int trackPosition) => ((13 * (int)color) + trackPosition) % TrackLength;

    /// <summary>A track position of colour <paramref name="owner"/> as seen from colour <paramref name="viewer"/>.</summary>
    public static int RelativePosition(PinColor owner, int trackPosition, PinColor viewer)
    {
        return (((((int)owner - (int)viewer + 4) % 4) * 13) + trackPosition) % TrackLength;
    }

    /// <summary>
    /// The position after one step forward: the loop cell follows 50 when the move is to continue on a
    /// second lap, the start cell follows the loop cell, otherwise the next index.
    /// </summary>
    public static int NextPosition(int position, bool continueOnLoop)
    {
        return position switch
        {
            LastTrackPosition when continueOnLoop => OnLoopCell,
            OnLoopCell => 0,
            _ => position + 1,
        };
    }

    private static int[] BuildPath(PinColor color)
    {
        int[] path = new int[LoopIndex + 1];
        int start = StartCell(color);
        for (int i = 0; i <= LastTrackPosition; i++)
        {
            path[i] = (start + i) % TrackLength;
        }

        for (int i = 0; i < 6; i++)
        {
            path[LastTrackPosition + 1 + i] = HomeColumnStart(color) + i;
        }

        path[LoopIndex] = (start + TrackLength - 1) % TrackLength;
        return path;
    }
}
