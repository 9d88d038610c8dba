using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Journal;

/// <summary>Two accounts that met often at tables, one of them never finishing ahead: the rooms and who won each.</summary>
/// <param name="Winner">the account that always finished ahead.</param>
/// <param name="Loser">the account that never did.</param>
/// <param name="Rooms">the finished matches they played together, oldest first.</param>
public sealed record SuspectPair(long Winner, long Loser, IReadOnlyList<string> Rooms);

/// <summary>
/// Watches for accounts that meet unusually often with one side always losing, the pattern of a player feeding another
/// (or one person playing two accounts), for the operator to look into.
/// </summary>
public sealed class PairWatch(ILudoDatabase database, RoomJournal journal, TimeProvider clock)
{
    /// <summary>How many rooms of one pair are read at the most.</summary>
    public const int MaxRooms = 200;

    /// <summary>The pairs that finished at least <paramref name="minMatches"/> matches together within <paramref name="window"/>, one side winning every one.</summary>
    public async Task<IReadOnlyList<SuspectPair>> SuspectsAsync(int minMatches, TimeSpan window, CancellationToken cancellationToken = default)
    {
        long since = (clock.GetUtcNow() - window).ToUnixTimeMilliseconds();
        var pairs = await database.ReadAsync<IReadOnlyList<(long First, long Second)>>(async connection => (await connection.QueryAsync<(long, long)>(
            """
            SELECT a.account_id, b.account_id FROM match_players a
            JOIN match_players b ON b.room_id = a.room_id AND b.account_id > a.account_id
            WHERE a.at >= @Since
            GROUP BY a.account_id, b.account_id HAVING COUNT(*) >= @Min
            ORDER BY COUNT(*) DESC LIMIT 100
            """,
            new { Since = since, Min = minMatches }).ConfigureAwait(false)).ToList(), cancellationToken).ConfigureAwait(false);
        var suspects = new List<SuspectPair>();
        foreach (var (first, second) in pairs)
        {
            IReadOnlyList<string> rooms = await database.ReadAsync<IReadOnlyList<string>>(async connection => (await connection.QueryAsync<string>(
                """
                SELECT a.room_id FROM match_players a JOIN match_players b ON b.room_id = a.room_id
                WHERE a.account_id = @First AND b.account_id = @Second AND a.at >= @Since ORDER BY a.at LIMIT @Max
                """,
                new { First = first, Second = second, Since = since, Max = MaxRooms }).ConfigureAwait(false)).ToList(), cancellationToken).ConfigureAwait(false);
            int firstAhead = 0, secondAhead = 0;
            var finished = new List<string>();
            foreach (string room in rooms)
            {
                if (MatchRecord.Read(room, await journal.ReadAsync(room, cancellationToken).ConfigureAwait(false)) is not { Finished: true } match
                    || RankOf(match, first) is not int a || RankOf(match, second) is not int b)
                {
                    continue;
                }
                finished.Add(room);
                firstAhead += a < b ? 1 : 0;
                secondAhead += b < a ? 1 : 0;
            }
            if (finished.Count >= minMatches && (firstAhead == 0 || secondAhead == 0))
            {
                suspects.Add(firstAhead > 0 ? new SuspectPair(first, second, finished) : new SuspectPair(second, first, finished));
            }
        }
        return suspects;
    }

    private static int? RankOf(MatchRecord match, long account) =>
        match.Seats.FirstOrDefault(s => s.AccountId == account) is { } seat ? match.Standings.FirstOrDefault(s => s.Place == seat.Place)?.Rank : null;
}
