using PinColor = Ludo.Rules.PinColor;

namespace Ludo.Client.Match.Board.Geometry;

/// <summary>
/// How the board is turned for the local player: the local colour's yard comes to the bottom left,
/// seat 0, and the other seats follow clockwise in track order.
/// </summary>
public sealed class BoardOrientation
{
    public BoardOrientation(PinColor localColor)
    {
        LocalColor = localColor;
    }

    public PinColor LocalColor { get; }

    /// <summary>The board's counter-clockwise turn in degrees: 0, 90, 180 or 270.</summary>
    public int RotationDegrees => 90 * (int)LocalColor;

    /// <summary>Reads the stored colour choice; an unknown value leaves the board unturned with red.</summary>
    public static BoardOrientation FromPinColorChoice(string? choice)
    {
        PinColor color = choice switch
        {
            "GreenPinToggle" => PinColor.GREEN,
            "YellowPinToggle" => PinColor.YELLOW,
            "BluePinToggle" => PinColor.BLUE,
            _ => PinColor.RED,
        };
        return new BoardOrientation(color);
    }

    /// <summary>The colour of seat <paramref name="seat"/> (0-3).</summary>
    public PinColor SeatColor(int seat) => (PinColor)(((int)LocalColor + seat) % 4);

    /// <summary>The seat showing colour <paramref name="color"/>.</summary>
    public int SeatOf(PinColor color) => ((int)color - (int)LocalColor + 4) % 4;

    /// <summary>The seat of a player at server place <paramref name="pos"/> when the local user sits at <paramref name="ownPos"/>.</summary>
    public static int SeatOfPlace(int pos, int ownPos) => (((pos - ownPos) % 4) + 4) % 4;

    /// <summary>Turns a point of the unturned board to where it is drawn.</summary>
    public BoardPoint Turn(BoardPoint point)
    {
        float centre = BoardLayout.GridSize / 2f;
        float dx = point.X - centre;
        float dy = point.Y - centre;
        // Screen y grows downwards, so a counter-clockwise quarter turn maps (dx, dy) to (dy, -dx).
        (float x, float y) = ((int)LocalColor) switch
        {
            1 => (dy, -dx),
            2 => (-dx, -dy),
            3 => (-dy, dx),
            _ => (dx, dy),
        };
        return new BoardPoint(centre + x, centre + y);
    }
}
