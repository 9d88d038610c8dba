using Ludo.GameServer;
using Ludo.GameServer.Tables;
using Ludo.Protocol.MatchRecords;
using Ludo.Rules;

namespace Ludo.Bench.GameServer;

/// <summary>
/// The bench server's tables: one entry fee for each group of players, so that every group gets a classic table of
/// its own. The server is given them in code (a list in configuration does not replace the default fees).
/// </summary>
internal static class BenchTables
{
    /// <summary>Enough fees for 20,000 clients in groups of three.</summary>
    private const int FeeCount = 7_000;

    private static readonly decimal[] Fees = [.. Enumerable.Range(1, FeeCount).Select(f => (decimal)f)];

    public static GameServerOptions WithFees(GameServerOptions options) => options with { EntryFees = Fees };

    /// <summary>The classic tables of <paramref name="seats"/> players in <paramref name="currency"/>, one for each fee.</summary>
    public static Game[] Classic(int seats, GameType currency) =>
        [.. new TableCatalogue(WithFees(new GameServerOptions())).All
            .Where(g => g.GameSubType == (int)GameSubType.CLASSIC && g.MaxPlayer == seats && g.GameType == currency)];
}
