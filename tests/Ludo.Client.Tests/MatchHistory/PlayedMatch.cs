using System.Text.Json;

using Ludo.Data;
using Ludo.Data.Journal;
using Ludo.Rules;

namespace Ludo.Client.Tests.MatchHistory;

/// <summary>
/// A finished ₹10 match journalled as a room writes it: the player on red against the computer on yellow, each moving
/// one token with the seed's own rolls (out of the yard on a six, then on by the roll), the player winning ₹18.
/// </summary>
internal static class PlayedMatch
{
    public const int Rolls = 24;

    private static readonly int[] Places = [0, 2];

    /// <summary>Journals the match and returns its moves in order: (token, from, to).</summary>
    public static async Task<List<(int Pin, int From, int To)>> JournalAsync(LudoData data, string room, long account, string name)
    {
        var dice = FairDice.Create(room);
        await Append(data, room, JournalKind.Table, new { table = 3, subType = 0, type = 0, fee = 10m, prize = 18m, seats = 2 });
        await Append(data, room, JournalKind.SeedHash, new { hash = dice.Commitment });
        await Append(data, room, JournalKind.Seats, new { place = 0, kind = SeatKind.Person, account, user = "9876500000", name });
        await Append(data, room, JournalKind.Seats, new { place = 2, kind = SeatKind.Computer, bot = "bot-1", name = "Kabir" });
        await Append(data, room, JournalKind.Start, new { places = Places, retired = Array.Empty<int>() });
        var at = new Dictionary<int, int> { [Board.TokenId(0, 0)] = Board.Yard, [Board.TokenId(2, 0)] = Board.Yard };
        var moves = new List<(int, int, int)>();
        for (int k = 1; k <= Rolls; k++)
        {
            int place = Places[(k - 1) % 2];
            int pin = Board.TokenId(place, 0);
            int face = dice.Next();
            await Append(data, room, JournalKind.Roll, new { k, place, dice = face });
            int from = at[pin];
            int to = from == Board.Yard ? (face == 6 ? 0 : Board.Yard) : from + face <= 50 ? from + face : from;
            if (to != from)
            {
                await Append(data, room, JournalKind.Move, new { place, pin, from, to, steps = face, capture = 0 });
                at[pin] = to;
                moves.Add((pin, from, to));
            }
        }
        await Append(data, room, JournalKind.Result, new
        {
            standings = new[] { new { place = 0, rank = 1, score = 0 }, new { place = 2, rank = 2, score = 0 } },
            paid = new[] { new { account, amount = 18m } },
        });
        await Append(data, room, JournalKind.Seed, new { seed = dice.RevealSeed() });
        return moves;
    }

    private static Task<long> Append(LudoData data, string room, string kind, object payload) =>
        data.Journal.AppendAsync(room, kind, JsonSerializer.Serialize(payload));
}
