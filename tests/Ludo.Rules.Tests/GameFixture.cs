using Ludo.Rules;

namespace Ludo.Rules.Tests;

/// <summary>Builds games in a chosen position so a table row can state the board it starts from.</summary>
internal static class GameFixture
{
    /// <summary>A game whose seats stand at the given token positions (one array of four per place, in place order).</summary>
    public static LudoGame At(GameSubType subType, int[] places, int[][] positions, GameEnd end = GameEnd.FirstFinisher, bool teamUp = false)
    {
        var game = new LudoGame(subType, places, end, teamUp);
        for (int s = 0; s < positions.Length; s++)
        {
            for (int k = 0; k < 4; k++)
            {
                game.Seats[s].SetPosition(k, positions[s][k]);
            }
        }
        return game;
    }

    public static int[] Yard => [-1, -1, -1, -1];
}
