using System.Text.Json;

using Ludo.Data;
using Ludo.Data.Journal;
using Ludo.Rules;

namespace Ludo.WebService.Tests.FairPlay;

/// <summary>A person in a journalled match: the account, the number it signed in with and the name shown at the table.</summary>
internal sealed record Sitter(long Account, string MobileNo, string Name);

/// <summary>
/// Finished two-seat matches written to the journal as a room writes them: red is the first person and wins, yellow
/// is the second person or, with none, the computer.
/// </summary>
internal static class FairMatches
{
    public const int Rolls = 12;

    private static readonly int[] Places = [0, 2];

    /// <summary>
    /// Journals a finished match in <paramref name="room"/> and returns its dice; a <paramref name="changeRoll"/> from 1
    /// records that roll one face off, a <paramref name="wrongSeed"/> reveals another seed.
    /// </summary>
    public static async Task<FairDice> FinishedAsync(
        LudoData data, string room, Sitter red, Sitter? yellow = null, int changeRoll = 0, bool wrongSeed = false, decimal fee = 10m)
    {
        var dice = FairDice.Create(room);
        await StartedAsync(data, room, red, yellow, dice, fee);
        for (int k = 1; k <= Rolls; k++)
        {
            int face = dice.Next();
            await Append(data, room, JournalKind.Roll, new { k, place = (k - 1) % 2 * 2, dice = k == changeRoll ? face % 6 + 1 : face });
        }
        await Append(data, room, JournalKind.Result, new
        {
            standings = new[] { new { place = 0, rank = 1, score = 0 }, new { place = 2, rank = 2, score = 0 } },
            paid = new[] { new { account = red.Account, amount = fee * 1.8m } },
        });
        await Append(data, room, JournalKind.Seed, new { seed = wrongSeed ? FairDice.Create(room).RevealSeed() : dice.RevealSeed() });
        return dice;
    }

    /// <summary>Journals the start of a match that goes on: its hash is public, its seed is not.</summary>
    public static async Task StartedAsync(LudoData data, string room, Sitter red, Sitter? yellow, FairDice dice, decimal fee = 10m)
    {
        await Append(data, room, JournalKind.Table, new { table = 3, subType = 0, type = 0, fee, prize = fee * 1.8m, seats = 2 });
        await Append(data, room, JournalKind.SeedHash, new { hash = dice.Commitment });
        await SeatAsync(data, room, 0, red);
        if (yellow is null)
        {
            await Append(data, room, JournalKind.Seats, new { place = 2, kind = SeatKind.Computer, bot = "bot-1", name = "Kabir" });
        }
        else
        {
            await SeatAsync(data, room, 2, yellow);
        }
        await Append(data, room, JournalKind.Start, new { places = Places, retired = Array.Empty<int>() });
    }

    /// <summary>A person takes a seat of a waiting room.</summary>
    public static Task<long> SeatAsync(LudoData data, string room, int place, Sitter who) =>
        Append(data, room, JournalKind.Seats, new { place, kind = SeatKind.Person, account = who.Account, user = who.MobileNo, name = who.Name });

    public static Task<long> Append(LudoData data, string room, string kind, object payload) =>
        data.Journal.AppendAsync(room, kind, JsonSerializer.Serialize(payload));
}
