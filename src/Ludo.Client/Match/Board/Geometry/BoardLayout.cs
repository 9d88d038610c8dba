using PinColor = Ludo.Rules.PinColor;

namespace Ludo.Client.Match.Board.Geometry;

/// <summary>
/// Where the cells, yards and token spots lie on the unturned board: a 15 x 15 grid with red's yard at
/// the bottom left, green's at the top left, yellow's at the top right and blue's at the bottom right,
/// the tokens walking clockwise. Points are cell centres in cell units.
/// </summary>
public static class BoardLayout
{
    public const int GridSize = 15;
    public const int YardSize = 6;

    private static readonly BoardPoint[] Cells = BuildCells();

    /// <summary>The centre of cell <paramref name="cell"/> (0-75).</summary>
    public static BoardPoint CellCentre(int cell) => Cells[cell];

    /// <summary>The top-left corner of a colour's 6 x 6 yard.</summary>
    public static BoardPoint YardCorner(PinColor color) => color switch
    {
        PinColor.RED => new(0, 9),
        PinColor.GREEN => new(0, 0),
        PinColor.YELLOW => new(9, 0),
        _ => new(9, 9),
    };

    /// <summary>
    /// The yard spot of token <paramref name="tokenIndex"/> (0-15, four per colour in colour order), the
    /// place a token rests while it is in the yard.
    /// </summary>
    public static BoardPoint HangerSpot(int tokenIndex)
    {
        PinColor color = (PinColor)(tokenIndex / 4);
        int slot = tokenIndex % 4;
        BoardPoint corner = YardCorner(color);
        return new(corner.X + (slot % 2 == 0 ? 2.1f : 3.9f), corner.Y + (slot < 2 ? 2.1f : 3.9f));
    }

    /// <summary>True for the track cells on which a token cannot be captured.</summary>
    public static bool IsSafeCell(int cell) => cell < BoardPaths.TrackLength && (cell % 13 is 0 or 8);

    private static BoardPoint[] BuildCells()
    {
        List<(int Col, int Row)> track = [];
        void Run(int col, int row, int dCol, int dRow, int count)
        {
            for (int i = 0; i < count; i++)
            {
                track.Add((col + (i * dCol), row + (i * dRow)));
            }
        }

        Run(6, 13, 0, -1, 5);   // up red's arm from its start
        Run(5, 8, -1, 0, 6);    // out along the left arm
        Run(0, 7, 0, -1, 2);    // the left arm's end
        Run(1, 6, 1, 0, 5);     // back in from green's start
        Run(6, 5, 0, -1, 6);    // up the top arm
        Run(7, 0, 1, 0, 2);     // the top arm's end
        Run(8, 1, 0, 1, 5);     // down from yellow's start
        Run(9, 6, 1, 0, 6);     // out along the right arm
        Run(14, 7, 0, 1, 2);    // the right arm's end
        Run(13, 8, -1, 0, 5);   // back in from blue's start
        Run(8, 9, 0, 1, 6);     // down the bottom arm
        Run(7, 14, -1, 0, 2);   // the bottom arm's end, ending beside red's start

        BoardPoint[] cells = new BoardPoint[BoardPaths.CellCount];
        for (int i = 0; i < track.Count; i++)
        {
            cells[i] = Centre(track[i].Col, track[i].Row);
        }

        HomeColumn(cells, PinColor.RED, 7, 13, 0, -1, new(7.5f, 8.5f));
        HomeColumn(cells, PinColor.YELLOW, 7, 1, 0, 1, new(7.5f, 6.5f));
        HomeColumn(cells, PinColor.BLUE, 13, 7, -1, 0, new(8.5f, 7.5f));
        HomeColumn(cells, PinColor.GREEN, 1, 7, 1, 0, new(6.5f, 7.5f));
        return cells;
    }

    private static void HomeColumn(BoardPoint[] cells, PinColor color, int col, int row, int dCol, int dRow, BoardPoint home)
    {
        int first = BoardPaths.HomeColumnStart(color);
        for (int i = 0; i < 5; i++)
        {
            cells[first + i] = Centre(col + (i * dCol), row + (i * dRow));
        }

        cells[first + 5] = home;
    }

    private static BoardPoint Centre(int col, int row) => new(col + 0.5f, row + 0.5f);
}
