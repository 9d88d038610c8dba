/*
 * Feeds a headless board the server's events and reads the fairness badge after them. Real dice
 * supply the hash, the rolls and the seed, so the board's check runs on genuine values unless a
 * case falsifies one roll or the seed. The hash must arrive before the rolls, and the seed comes
 * with the winner event.
 */
using System.Globalization;

using Ludo.Client.FairPlay;
using Ludo.Client.Tests.Match.Board;
using Ludo.Rules;

namespace Ludo.Client.Tests.FairPlay;

/// <summary>The online board's fairness badge: the hash from the start, then the board's own check of every roll it saw.</summary>
public sealed class FairnessBadgeTests
{
    private const int Rolls = 8;

    [Theory]
    [InlineData(0, false, "Verified · 8 rolls match the hash ")]
    [InlineData(3, false, "Dice mismatch: roll 3 showed ")]
    [InlineData(0, true, "Dice mismatch: " + FairDiceVerifier.WrongSeed)]
    public void The_badge_shows_the_hash_then_verified_or_what_differed(int changeRoll, bool wrongSeed, string verdict)
    {
        var h = new BoardHarness();
        FairnessBadge badge = h.Host.Find<FairnessBadge>(FairnessBadge.NodeName);
        var dice = FairDice.Create(BoardHarness.Room);
        Assert.False(badge.Text.Node.ActiveInHierarchy);

        h.Deliver("INIT_GAME_STATE", $$"""{"status":true,"ROOM_NAME":"{{BoardHarness.Room}}","FAIR_HASH":"{{dice.Commitment}}"}""");
        Assert.Equal("Fair dice · hash " + dice.Commitment[..12] + "…", badge.Text.Text);
        Assert.True(badge.Text.Node.ActiveInHierarchy);

        // Rolls are numbered from 1, so a changeRoll of 0 alters none of them.
        for (int k = 1; k <= Rolls; k++)
        {
            int face = dice.Next();
            // Moves the face on by one, wrapping at six: 3 becomes 4 and 6 becomes 1, so the shown
            // face always differs from the real one.
            int shown = k == changeRoll ? face % 6 + 1 : face;
            h.Deliver("PIN_TURN_EVENT", string.Create(CultureInfo.InvariantCulture, $$"""{"status":true,"FAIR_ROLL":{{k}},"DICE":{{shown}}}"""));
        }
        // Other dice for the same room supply a seed that does not belong to the hash sent
        // earlier.
        string seed = wrongSeed ? FairDice.Create(BoardHarness.Room).RevealSeed() : dice.RevealSeed();
        h.Deliver("WINNER_EVENT", $$"""{"FAIR_HASH":"{{dice.Commitment}}","FAIR_SEED":"{{seed}}"}""");

        Assert.StartsWith(verdict, badge.Text.Text, StringComparison.Ordinal);
        // With a wrong seed this is still 0, since no single roll is to blame.
        Assert.Equal(changeRoll, badge.Fairness.Report!.FirstMismatch);
    }

    [Fact]
    public void A_board_that_never_saw_the_hash_says_so_instead_of_verified()
    {
        var h = new BoardHarness();
        FairnessBadge badge = h.Host.Find<FairnessBadge>(FairnessBadge.NodeName);
        h.Deliver("WINNER_EVENT", $$"""{"FAIR_SEED":"{{FairDice.Create("x").RevealSeed()}}"}""");
        Assert.Equal("Not checked: " + MatchFairness.NoHash, badge.Text.Text);
    }
}
