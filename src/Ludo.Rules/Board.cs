namespace Ludo.Rules;

/// <summary>The four colours in their order along the track; a colour's number is also its place at a table.</summary>
public enum PinColor
{
    RED = 0,
    GREEN = 1,
    YELLOW = 2,
    BLUE = 3,
}

/// <summary>The rule variants a table can be played with; the numbers are those that travel on the wire.</summary>
public enum GameSubType
{
    CLASSIC = 0,
    TURBO = 1,
    C1 = 2,
    C2 = 3,
    C3 = 4,
    BITE = 5,
}

/// <summary>
/// Token positions and board geometry. A position counts steps along the owner's path: −1 in the yard,
/// 0–50 on the shared track from the colour's start cell, 51–55 in the home column, 56 home, and −2 the loop
/// cell (the track cell just before the colour's start, used only by <see cref="GameSubType.BITE"/>).
/// </summary>
public static class Board
{
    public const int Yard = -1;
    public const int Loop = -2;
    public const int Home = 56;
    public const int LastTrackStep = 50;
    public const int TrackCells = 52;
    public const int TokensPerSeat = 4;

    /// <summary>Relative index of the loop cell on the owner's lap of the track.</summary>
    public const int LoopTrackIndex = 51;

    private static readonly int[] SafeCells = [0, 8, 13, 21, 26, 34, 39, 47];

    /// <summary>The absolute track cell of a colour's start.</summary>
    public static int StartCell(int place) => 13 * place;

    /// <summary>True when the position stands on the shared track (including the loop cell).</summary>
    public static bool IsOnTrack(int position) => position is >= 0 and <= LastTrackStep or Loop;

    /// <summary>The absolute cell 0–51 of a track position of the colour at <paramref name="place"/>.</summary>
    public static int AbsoluteCell(int place, int position)
    {
        if (!IsOnTrack(position))
        {
            throw new ArgumentOutOfRangeException(nameof(position), position, "not a track position");
        }
        int relative = position == Loop ? LoopTrackIndex : position;
        return (StartCell(place) + relative) % TrackCells;
    }

    /// <summary>
    /// Safe cells are the four start cells and the four cells eight steps past them. Because the starts are
    /// 13 cells apart the set is the same seen from every colour, so it is kept in absolute cells.
    /// </summary>
    public static bool IsSafeCell(int absoluteCell) => Array.IndexOf(SafeCells, absoluteCell) >= 0;

    /// <summary>The wire number of a token: unique in a match, 4 × place + 1 … 4 × place + 4.</summary>
    public static int TokenId(int place, int token) => (place * TokensPerSeat) + token + 1;

    /// <summary>The place and token index of a wire token number, or null for a number no place owns.</summary>
    public static (int Place, int Token)? FromTokenId(int id) =>
        id is >= 1 and <= 16 ? ((id - 1) / TokensPerSeat, (id - 1) % TokensPerSeat) : null;
}
