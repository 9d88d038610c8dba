/*
 * Holds FairDice to a recorded match: seed and room name fix the rolls, and the commitment is the
 * hash against which a revealed seed is checked. Seed, Room, Commitment and Recorded describe one
 * match and must be changed together. Further tests feed altered records to FairDiceVerifier and
 * measure how evenly the faces fall.
 */
using Ludo.Rules;

namespace Ludo.Rules.Tests;

public class FairDiceTests
{
    // A recorded room: seed bytes 00 01 … 1f, its published hash and its first 24 rolls, computed by an
    // independent implementation of the same derivation.
    private const string Room = "LUDO-ROOM-7";
    private const string Commitment = "630dcd2966c4336691125448bbb25b4ff412a49c732db2c8abc1b8581bd710dd";
    private static readonly int[] Recorded = [1, 4, 1, 1, 3, 5, 6, 6, 1, 3, 2, 6, 4, 4, 3, 1, 6, 2, 6, 2, 1, 6, 5, 1];
    private static readonly byte[] Seed = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();

    [Fact]
    public void Reproduces_the_recorded_room()
    {
        var dice = new FairDice(Seed, Room);
        Assert.Equal(Commitment, dice.Commitment);
        Assert.Equal(Recorded, Enumerable.Range(0, Recorded.Length).Select(_ => dice.Next()));
        Assert.Equal(Convert.ToHexStringLower(Seed), dice.RevealSeed());

        // A range drawn at once, from the middle of the match, gives the same rolls.
        var range = new int[16];
        // Roll numbers start at 1, so 16 rolls from roll 5 are indexes 4 to 19 of the record.
        FairDice.RollRange(Seed, Room, 5, range);
        Assert.Equal(Recorded[4..20], range);
    }

    public static TheoryData<string, string, string, int[], bool, int, string> Checks()
    {
        string seedHex = Convert.ToHexStringLower(Seed);
        // A copy, so the other rows keep the true record. Index 9 is roll 10, whose true value is
        // 3.
        int[] changed = [.. Recorded];
        changed[9] = 5;
        // A mismatch of 0 means that no roll differed or that the check stopped before comparing
        // rolls. The other room passes the seed check and fails at roll 1, since the room name
        // affects the rolls.
        return new()
        {
            { "a good match", seedHex, Room, Recorded, true, 0, "" },
            { "one changed roll", seedHex, Room, changed, false, 10, "roll 10 showed 5 but the seed gives 3" },
            { "a wrong seed", Convert.ToHexStringLower(new byte[32]), Room, Recorded, false, 0, FairDiceVerifier.WrongSeed },
            { "another room's rolls", seedHex, "OTHER-ROOM", Recorded, false, 1, "roll 1" },
            { "a seed that is not hex", "zz", Room, Recorded, false, 0, FairDiceVerifier.NotHex },
            { "a short seed", "00ff", Room, Recorded, false, 0, FairDiceVerifier.WrongLength },
        };
    }

    [Theory]
    [MemberData(nameof(Checks))]
    public void Verifier_accepts_the_record_and_says_what_differs(string name, string seedHex, string room, int[] rolls, bool valid, int mismatch, string reason)
    {
        FairnessReport report = FairDiceVerifier.Verify(seedHex, Commitment, room, rolls);
        Assert.True(valid == report.Valid, name);
        Assert.Equal(mismatch, report.FirstMismatch);
        Assert.StartsWith(reason, report.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Fresh_rooms_draw_fresh_seeds()
    {
        Assert.NotEqual(FairDice.Create("A").Commitment, FairDice.Create("A").Commitment);
    }

    [Fact]
    public void A_million_rolls_pass_chi_square_and_a_modulo_biased_generator_fails()
    {
        const int n = 1_000_000;
        var dice = new FairDice(Seed, Room);
        // The fixed seed gives the same rolls on each run, so this cannot fail by chance.
        Assert.True(ChiSquare(n, dice.Next) < 35.89);

        // Plain modulo of an evenly spread byte favours faces 1–4 (43 bytes each against 42).
        int counter = 0;
        // Faces 1–4 come up about 167,969 times and 5–6 about 164,063 against an expected 166,667,
        // which gives roughly 122.
        Assert.True(ChiSquare(n, () => (counter++ % 256 % 6) + 1) > 35.89);
    }

    private static double ChiSquare(int n, Func<int> roll)
    {
        // Indexed by face; slot 0 is left out of the sum.
        var counts = new long[7];
        for (int i = 0; i < n; i++)
        {
            counts[roll()]++;
        }
        double expected = n / 6.0;
        return counts.Skip(1).Sum(c => (c - expected) * (c - expected) / expected);
    }
}
