/*
 * Checks the board's geometry as plain calculations, without a harness. BoardPaths turns a colour
 * and a position into a cell number, BoardLayout turns a cell into a point, and BoardOrientation
 * turns points and seats so that the local user sits bottom left. Cells 0 to 51 form the shared
 * ring and 52 to 75 the four home columns of six. In a path, indexes 0 to 50 are the track, 51 to
 * 56 the home column, and 57 the loop cell.
 */
using Ludo.Client.Match.Board.Geometry;

using PinColor = Ludo.Rules.PinColor;

namespace Ludo.Client.Tests.Match.Board;

public sealed class BoardGeometryTests
{
    /// <summary>
    /// Starts lie 13 cells apart and the ring wraps at 52: green's position 50 is 13 + 50 - 52 =
    /// 11. Its loop cell 12 is the one ring cell its track skips, just before its start at 13.
    /// </summary>
    [Theory]
    [InlineData(PinColor.RED, 0, 50, 52, 57, 51)]
    [InlineData(PinColor.GREEN, 13, 11, 70, 75, 12)]
    [InlineData(PinColor.YELLOW, 26, 24, 58, 63, 25)]
    [InlineData(PinColor.BLUE, 39, 37, 64, 69, 38)]
    public void Each_colour_walks_its_track_then_its_home_column(PinColor color, int start, int last, int column, int home, int loop)
    {
        IReadOnlyList<int> path = BoardPaths.Path(color);
        Assert.Equal(58, path.Count);
        Assert.Equal(start, path[0]);
        Assert.Equal(last, path[50]);
        Assert.Equal(column, path[51]);
        Assert.Equal(home, path[56]);
        Assert.Equal(loop, path[57]);
        Assert.Equal(51, path.Take(51).Distinct().Count());
        Assert.DoesNotContain(loop, path.Take(51));
        Assert.Equal(home, BoardPaths.CellOf(color, 56));
        Assert.Equal(loop, BoardPaths.CellOf(color, BoardPaths.OnLoopCell));
        Assert.Null(BoardPaths.CellOf(color, BoardPaths.InYard));
    }

    [Fact]
    public void Consecutive_path_cells_are_neighbours_on_the_drawn_board()
    {
        foreach (PinColor color in Enum.GetValues<PinColor>())
        {
            IReadOnlyList<int> path = BoardPaths.Path(color);
            // 50 -> loop -> 0 is the second lap of the bite board; 50 -> 51 enters the home column.
            int[] order = [.. path.Take(51), path[57], path[0]];
            for (int i = 1; i < order.Length; i++)
            {
                AssertNeighbours(order[i - 1], order[i]);
            }

            // The loop ends with the step onto position 55, so the home cell at 56 is not held to
            // a spacing of one unit.
            for (int i = 51; i < 56; i++)
            {
                AssertNeighbours(path[i - 1], path[i]);
            }
        }
    }

    [Fact]
    public void All_76_cells_have_distinct_places()
    {
        // Equal points collapse in the set, so two cells drawn at one place would bring the count
        // below 76.
        HashSet<BoardPoint> places = [.. Enumerable.Range(0, BoardPaths.CellCount).Select(BoardLayout.CellCentre)];
        Assert.Equal(76, places.Count);
    }

    [Fact]
    public void Start_cells_lie_beside_their_colours_yards()
    {
        foreach (PinColor color in Enum.GetValues<PinColor>())
        {
            BoardPoint start = BoardLayout.CellCentre(BoardPaths.StartCell(color));
            BoardPoint corner = BoardLayout.YardCorner(color);
            // Measures how far the start lies outside the six by six yard along the worse axis. A
            // start inside the yard would give a negative value and fail.
            float distance = MathF.Max(
                MathF.Max(corner.X - start.X, start.X - (corner.X + 6)),
                MathF.Max(corner.Y - start.Y, start.Y - (corner.Y + 6)));
            Assert.InRange(distance, 0f, 1f);
        }
    }

    /// <summary>
    /// Positions pass through the shared ring: red 10 is cell 10, and from green's start that is 10
    /// - 13 + 52 = 49.
    /// </summary>
    [Theory]
    [InlineData(PinColor.RED, 10, PinColor.GREEN, 49)]
    [InlineData(PinColor.GREEN, 0, PinColor.RED, 13)]
    [InlineData(PinColor.BLUE, 20, PinColor.YELLOW, 33)]
    [InlineData(PinColor.YELLOW, 30, PinColor.YELLOW, 30)]
    public void Track_positions_translate_between_colours(PinColor owner, int position, PinColor viewer, int expected)
    {
        Assert.Equal(expected, BoardPaths.RelativePosition(owner, position, viewer));
        Assert.Equal(BoardPaths.AbsoluteCell(owner, position), BoardPaths.AbsoluteCell(viewer, expected));
    }

    /// <summary>
    /// The flag matters at 50, where the path forks to the loop cell (-2) or the home column (51).
    /// From -2 the walk goes on to 0 even when the flag is false.
    /// </summary>
    [Theory]
    [InlineData(50, true, -2)]
    [InlineData(50, false, 51)]
    [InlineData(-2, false, 0)]
    [InlineData(12, false, 13)]
    public void Next_position_takes_the_loop_cell_only_for_a_second_lap(int position, bool loop, int expected)
    {
        Assert.Equal(expected, BoardPaths.NextPosition(position, loop));
    }

    [Fact]
    public void Safe_cells_are_the_start_cells_and_the_star_cells()
    {
        // The start cells are 0, 13, 26 and 39, and the others lie eight further on. Since all 76
        // cells are tried, home column cells must not count as safe.
        Assert.Equal([0, 8, 13, 21, 26, 34, 39, 47], Enumerable.Range(0, 76).Where(BoardLayout.IsSafeCell));
    }

    /// <summary>
    /// An unknown choice and null both fall back to red with no rotation.
    /// </summary>
    [Theory]
    [InlineData("RedPinToggle", PinColor.RED, 0)]
    [InlineData("GreenPinToggle", PinColor.GREEN, 90)]
    [InlineData("YellowPinToggle", PinColor.YELLOW, 180)]
    [InlineData("BluePinToggle", PinColor.BLUE, 270)]
    [InlineData("PurplePinToggle", PinColor.RED, 0)]
    [InlineData(null, PinColor.RED, 0)]
    public void Colour_choice_turns_the_board_so_the_local_yard_is_bottom_left(string? choice, PinColor local, int degrees)
    {
        BoardOrientation orientation = BoardOrientation.FromPinColorChoice(choice);
        Assert.Equal(local, orientation.LocalColor);
        Assert.Equal(degrees, orientation.RotationDegrees);

        BoardPoint corner = BoardLayout.YardCorner(local);
        BoardPoint yardCentre = orientation.Turn(new BoardPoint(corner.X + 3, corner.Y + 3));
        // Adding 3 to the corner gives the middle of the yard, which has to land on (3, 12) for
        // each colour, with Y growing downwards.
        Assert.Equal(new BoardPoint(3, 12), yardCentre);
        Assert.Equal(local, orientation.SeatColor(0));
        Assert.Equal((PinColor)(((int)local + 2) % 4), orientation.SeatColor(2));
        for (int seat = 0; seat < 4; seat++)
        {
            // SeatOf has to undo SeatColor for all four seats.
            Assert.Equal(seat, orientation.SeatOf(orientation.SeatColor(seat)));
        }
    }

    /// <summary>
    /// Place 6 with own place 1 shows that places above 3 wrap too: 5 % 4 = 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 1, 2)]
    [InlineData(0, 3, 1)]
    [InlineData(1, 2, 3)]
    [InlineData(6, 1, 1)]
    public void Server_places_rotate_so_the_local_user_sits_at_seat_0(int pos, int ownPos, int seat)
    {
        Assert.Equal(seat, BoardOrientation.SeatOfPlace(pos, ownPos));
    }

    /// <summary>
    /// Two players face each other on seats 0 and 2, three leave seat 3 empty, and an unknown
    /// choice counts as two.
    /// </summary>
    [Theory]
    [InlineData("2playerToggle", 2, new[] { true, false, true, false })]
    [InlineData("3playerToggle", 3, new[] { true, true, true, false })]
    [InlineData("4playerToggle", 4, new[] { true, true, true, true })]
    [InlineData("5playerToggle", 2, new[] { true, false, true, false })]
    public void Player_count_choice_shows_facing_seats(string choice, int players, bool[] shown)
    {
        Assert.Equal(players, TableSize.FromPlayerTypeChoice(choice));
        Assert.Equal(shown, Enumerable.Range(0, 4).Select(seat => TableSize.SeatShown(seat, players)));
    }

    /// <summary>
    /// Neighbours stand 70 / count apart in whole numbers: 35, 23 and 17. Rounding down leaves the
    /// groups of three and four slightly off centre, so their offsets are not symmetrical.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f }, 1f)]
    [InlineData(2, new[] { 17.5f, -17.5f }, 0.7f)]
    [InlineData(3, new[] { 23.5f, 0.5f, -22.5f }, 0.7f)]
    [InlineData(4, new[] { 26.5f, 9.5f, -7.5f, -24.5f }, 0.7f)]
    public void Tokens_sharing_a_cell_spread_across_it(int count, float[] offsets, float scale)
    {
        Assert.Equal(offsets, CellSharing.Offsets(count));
        Assert.Equal(scale, CellSharing.Scale(count));
    }

    private static void AssertNeighbours(int a, int b)
    {
        BoardPoint pa = BoardLayout.CellCentre(a);
        BoardPoint pb = BoardLayout.CellCentre(b);
        // Arms meet diagonally at the four inner corners.
        float step = MathF.Max(MathF.Abs(pa.X - pb.X), MathF.Abs(pa.Y - pb.Y));
        // Taking the larger of the two axis distances makes a diagonal step count as 1. The lower
        // bound also rejects two cells at the same place.
        Assert.True(step is > 0.99f and <= 1.01f, $"cells {a} and {b} are {step} apart");
    }
}
