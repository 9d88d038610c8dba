using Ludo.Rules;
using Ludo.Client.Match.Board.Geometry;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.Match.Board.Rules;

/// <summary>Scores the seats show in the timed sub-types.</summary>
public static class SeatScore
{
    private const int HomeWorth = 112;

    /// <summary>
    /// The live score of a turbo seat: the sum of its tokens' positions, a token at home counting 112 and
    /// one in the yard -1, never below 0.
    /// </summary>
    public static int PositionSum(IEnumerable<int> positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        int sum = 0;
        foreach (int position in positions)
        {
            sum += position switch
            {
                BoardPaths.Home => HomeWorth,
                BoardPaths.InYard => -1,
                _ => position,
            };
        }

        return Math.Max(0, sum);
    }

    /// <summary>What the seat's badge shows during play, or null when the sub-type shows no score.</summary>
    public static int? Live(GameSubType subType, IEnumerable<int> positions, int serverScore)
    {
        return subType switch
        {
            GameSubType.TURBO => PositionSum(positions),
            GameSubType.BITE => serverScore,
            _ => null,
        };
    }

    /// <summary>The final score on the result rows: turbo adds the position sum to the server's score.</summary>
    public static int Final(GameSubType subType, IEnumerable<int> positions, int serverScore)
    {
        return subType == GameSubType.TURBO ? Math.Max(0, serverScore + PositionSum(positions)) : serverScore;
    }
}
