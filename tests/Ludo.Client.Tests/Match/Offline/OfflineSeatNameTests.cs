/*
 * Builds an offline board for several table sizes and modes and compares its four seats with a
 * comma-separated list of names. An empty entry means that the seat must be hidden; a visible seat
 * must show its name on one line no wider than its label.
 */
using Ludo.Client.Match.Board;
using Ludo.Client.Tests.Match.Board;
using Ludo.Engine.UI;

namespace Ludo.Client.Tests.Match.Offline;

/// <summary>The names on the seats of an offline board, and that each fits its seat on one line.</summary>
[Collection(nameof(OneBoardAtATime))]
public sealed class OfflineSeatNameTests
{
    /// <summary>
    /// Two players sit opposite each other on seats 0 and 2, hence "Asha,,Computer,". The player's
    /// own name appears against the computer, with "Player 1" when there is none, while games
    /// between friends number the seats and ignore it.
    /// </summary>
    [Theory]
    [InlineData(2, false, true, "Asha", "Asha,,Computer,")]
    [InlineData(4, false, true, "Asha", "Asha,Computer,Computer,Computer")]
    [InlineData(3, false, true, null, "Player 1,Computer,Computer,")]
    [InlineData(2, false, false, "Asha", "Player 1,,Player 2,")]
    [InlineData(3, false, false, null, "Player 1,Player 2,Player 3,")]
    [InlineData(4, true, false, null, "Player 1,Player 2,Player 3,Player 4")]
    [InlineData(2, false, true, "Venkatalakshmi", "Venkatalakshmi,,Computer,")]
    public void Seats_carry_their_offline_names_on_one_line(int players, bool teamUp, bool againstComputer, string? ownName, string expected)
    {
        OfflineHarness h = new(players, teamUp, againstComputer, _ => 1, ownName: ownName);
        string[] names = expected.Split(',');
        for (int seat = 0; seat < 4; seat++)
        {
            PlayerView view = h.Board.playerViews[seat];
            Assert.Equal(names[seat].Length > 0, view.Node.ActiveSelf);
            if (names[seat].Length == 0)
            {
                continue;
            }

            Label label = view.playerName;
            Assert.Equal(names[seat], label.Text);
            TextLayout layout = label.Layout;
            Assert.Single(layout.Lines);
            Assert.True(layout.Width <= label.Node.RectSize.X, $"'{label.Text}' is {layout.Width} wide in a {label.Node.RectSize.X} seat label");
        }
    }
}
