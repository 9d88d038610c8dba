using Ludo.Protocol.MatchRecords;
using Ludo.Rules;

namespace Ludo.GameServer.Tables;

/// <summary>
/// The public tables on offer: for each of <c>CLASSIC</c>, <c>TURBO</c>, <c>C1</c> and <c>BITE</c>, tables for
/// 2 and for 4 players at every configured entry fee, as <c>CASH</c> and as <c>FUN</c>. The prize is all entry
/// fees less the house's share. Table ids are stable and unique, see <see cref="TableId"/>.
/// </summary>
public sealed class TableCatalogue
{
    private static readonly GameSubType[] SubTypes = [GameSubType.CLASSIC, GameSubType.TURBO, GameSubType.C1, GameSubType.BITE];
    private static readonly GameType[] Currencies = [GameType.CASH, GameType.FUN];
    private static readonly int[] SeatCounts = [2, 4];

    // Each kind of table as its id digits (sub-type, currency, seats), in the catalogue's order, which is ascending.
    private static readonly int[] Kinds = [.. SubTypes.SelectMany(s => Currencies.SelectMany(c => SeatCounts.Select(n => ((int)s * 100) + ((int)c * 10) + n)))];

    /// <summary>Fees a catalogue may have: the long id gives the fee's place five digits.</summary>
    public const int MaxFees = LongIdPlaces - 1;

    private const int LongIdPlaces = 100_000;
    private const int LastShortId = 9_999;

    private readonly List<Game> _games = [];
    private readonly Dictionary<int, Game> _byId = [];

    public TableCatalogue(GameServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.EntryFees.Count > MaxFees)
        {
            throw new ArgumentException($"At most {MaxFees} entry fees, not {options.EntryFees.Count}.", nameof(options));
        }
        foreach (GameSubType subType in SubTypes)
        {
            foreach (GameType currency in Currencies)
            {
                foreach (int seats in SeatCounts)
                {
                    for (int f = 0; f < options.EntryFees.Count; f++)
                    {
                        decimal fee = options.EntryFees[f];
                        decimal prize = PrizeFor(fee, seats, options.HouseSharePercent);
                        var game = new Game
                        {
                            Id = TableId(subType, currency, seats, f),
                            GameType = currency,
                            GameName = $"{Label(subType)} {seats} players ₹{fee}",
                            GameSubType = (int)subType,
                            MinAmount = (float)fee,
                            MaxAmount = (float)fee,
                            WinAmount = (float)prize,
                            MinPlayer = seats,
                            MaxPlayer = seats,
                            Bots = currency == GameType.FUN || options.Bots.OnCashTables,
                        };
                        _games.Add(game);
                        _byId.Add(game.Id, game);
                    }
                }
            }
        }
    }

    public IReadOnlyList<Game> All => _games;

    /// <summary>
    /// The id of the table of one kind (sub-type, currency, seats) at the fee in <paramref name="place"/> of the list.
    /// Its short id is <c>subType*1000 + currency*100 + seats*10 + place + 1</c>, which clients, journals and records
    /// already hold; a kind's short ids run up to the first one of the next kind (the last kind's up to 9,999), so no
    /// two tables share one. A table past that, only in a catalogue of more than twenty fees, takes the long id: the
    /// kind's digits followed by a five-digit place, from 200,001 up. Neither depends on how many fees there are, so
    /// a fee added at the end of the list changes no table's id.
    /// </summary>
    private static int TableId(GameSubType subType, GameType currency, int seats, int place)
    {
        int kind = ((int)subType * 100) + ((int)currency * 10) + seats;
        int next = Array.IndexOf(Kinds, kind) + 1;
        int lastShortId = next < Kinds.Length ? Kinds[next] * 10 : LastShortId;
        int shortId = (kind * 10) + place + 1;
        return shortId <= lastShortId ? shortId : (kind * LongIdPlaces) + place + 1;
    }

    /// <summary>The tables of one sub-type; no sub-type asked for means the classic tables.</summary>
    public IReadOnlyList<Game> OfSubType(int? subType) =>
        _games.Where(g => g.GameSubType == (subType ?? (int)GameSubType.CLASSIC)).ToArray();

    public Game? Find(int id) => _byId.GetValueOrDefault(id);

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
