namespace Ludo.Client.Match.Board.Geometry;

/// <summary>
/// The number of players the local player chose and which seats that shows: two players face each
/// other in seats 0 and 2, three leave seat 3 empty, four fill the table.
/// </summary>
public static class TableSize
{
    /// <summary>The player count of the stored choice; anything unknown counts as two.</summary>
    public static int FromPlayerTypeChoice(string? choice) => choice switch
    {
        "3playerToggle" => 3,
        "4playerToggle" => 4,
        _ => 2,
    };

    /// <summary>True when seat <paramref name="seat"/> is shown at a table of <paramref name="players"/>.</summary>
    public static bool SeatShown(int seat, int players) => players switch
    {
        2 => seat is 0 or 2,
        3 => seat != 3,
        _ => true,
    };
}
