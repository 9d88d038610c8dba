using Ludo.Protocol.MatchRecords;
using Ludo.Rules;

namespace Ludo.GameServer.Tables;

/// <summary>
/// The public tables on offer: for each of <c>CLASSIC</c>, <c>TURBO</c>, <c>C1</c> and <c>BITE</c>, tables for
/// 2 and for 4 players at every configured entry fee, as <c>CASH</c> and as <c>FUN</c>. The prize is all entry
/// fees less the house's share. Table ids are stable: sub-type, currency, seats and fee index make the number.
/// </summary>
public sealed class TableCatalogue
{
    private static readonly GameSubType[] SubTypes = [GameSubType.CLASSIC, GameSubType.TURBO, GameSubType.C1, GameSubType.BITE];
    private readonly List<Game> _games = [];

    public TableCatalogue(GameServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        foreach (GameSubType subType in SubTypes)
        {
            foreach (GameType currency in new[] { GameType.CASH, GameType.FUN })
            {
                foreach (int seats in new[] { 2, 4 })
                {
                    for (int f = 0; f < options.EntryFees.Count; f++)
                    {
                        decimal fee = options.EntryFees[f];
                        decimal prize = PrizeFor(fee, seats, options.HouseSharePercent);
                        _games.Add(new Game
                        {
                            Id = ((int)subType * 1000) + ((int)currency * 100) + (seats * 10) + f + 1,
                            GameType = currency,
                            GameName = $"{Label(subType)} {seats} players ₹{fee}",
                            GameSubType = (int)subType,
                            MinAmount = (float)fee,
                            MaxAmount = (float)fee,
                            WinAmount = (float)prize,
                            MinPlayer = seats,
                            MaxPlayer = seats,
                            Bots = currency == GameType.FUN || options.Bots.OnCashTables,
                        });
                    }
                }
            }
        }
    }

    public IReadOnlyList<Game> All => _games;

    /// <summary>The tables of one sub-type; no sub-type asked for means the classic tables.</summary>
    public IReadOnlyList<Game> OfSubType(int? subType) =>
        _games.Where(g => g.GameSubType == (subType ?? (int)GameSubType.CLASSIC)).ToArray();

    public Game? Find(int id) => _games.FirstOrDefault(g => g.Id == id);

    /// <summary>The entry fee of a table as exact money.</summary>
    public static decimal Fee(Game game) => (decimal)game.MinAmount;

    /// <summary>All entry fees of <paramref name="seats"/> players less the house's share, to the paisa below.</summary>
    public static decimal PrizeFor(decimal fee, int seats, decimal houseSharePercent) =>
        decimal.Round(fee * seats * (100m - houseSharePercent) / 100m, 2, MidpointRounding.ToZero);

    /// <summary>
    /// A private table on the terms of a public one: its fee, rules and seats, started by its creator with two
    /// players or more; the prize is that of the players who start it.
    /// </summary>
    public static Game Private(Game table, int players, decimal houseSharePercent)
    {
        ArgumentNullException.ThrowIfNull(table);
        return new Game
        {
            Id = table.Id,
            GameType = table.GameType,
            GameName = "Play With Friends",
            GameSubType = table.GameSubType,
            MinAmount = table.MinAmount,
            MaxAmount = table.MaxAmount,
            WinAmount = (float)PrizeFor(Fee(table), players, houseSharePercent),
            MinPlayer = 2,
            MaxPlayer = table.MaxPlayer,
        };
    }

    /// <summary>The prize of a table as exact money.</summary>
    public static decimal Prize(Game game) => decimal.Round((decimal)game.WinAmount, 2);

    private static string Label(GameSubType subType) => subType switch
    {
        GameSubType.TURBO => "Timer",
        GameSubType.C1 => "Popular",
        GameSubType.BITE => "Crush",
        _ => "Classic",
    };
}
