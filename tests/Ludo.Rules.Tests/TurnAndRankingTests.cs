/*
 * Checks who plays next, when a game ends and how seats are ranked. Tests that move a token set a
 * board with GameFixture.At, then call Roll before TryMove; Roll passes the turn itself when
 * nothing can move. Turn, Winners and Standings use seat indexes, not places: with places 0 and 2,
 * seat 1 is place 2.
 */
using Ludo.Rules;

namespace Ludo.Rules.Tests;

public class TurnAndRankingTests
{
    [Theory]
    [InlineData(6, new[] { 10, -1, -1, -1 }, 0, true)]   // a six
    [InlineData(3, new[] { 10, -1, -1, -1 }, 0, false)]  // plain move
    [InlineData(3, new[] { 53, 20, -1, -1 }, 0, true)]   // reaching home
    public void Who_rolls_next_after_a_move(int dice, int[] mine, int token, bool again)
    {
        var game = GameFixture.At(GameSubType.CLASSIC, [0, 2], [mine, GameFixture.Yard]);
        game.Roll(dice);
        MoveResult move = game.TryMove(token)!;
        Assert.Equal(again, move.AgainSameSeat);
        Assert.Equal(again ? 0 : 1, game.Turn);
    }

    /// <summary>
    /// The token at 55 needs a 1 and the others are home, so neither roll moves anything. The six
    /// is still reported as passed, yet the same seat rolls again.
    /// </summary>
    [Theory]
    [InlineData(6, 0)]
    [InlineData(4, 1)]
    public void A_roll_with_nothing_to_move_passes_unless_it_is_a_six(int dice, int nextTurn)
    {
        var game = GameFixture.At(GameSubType.CLASSIC, [0, 2], [[55, 56, 56, 56], GameFixture.Yard]);
        Assert.True(game.Roll(dice).TurnPassed);
        Assert.Equal(nextTurn, game.Turn);
        Assert.Equal(TurnPhase.Roll, game.Phase);
    }

    [Fact]
    public void Two_players_alternate_and_missed_turns_are_counted()
    {
        // Seats are sorted by place, whatever order is given.
        var game = new LudoGame(GameSubType.CLASSIC, [2, 0]);
        Assert.Equal([0, 2], game.Seats.Select(s => s.Place));
        // All tokens are in the yard, so a 1 moves nothing and Roll hands the turn to seat 1.
        game.Roll(1);
        Assert.Equal(1, game.Turn);
        game.MissTurn();
        Assert.Equal(0, game.Turn);
        Assert.Equal(1, game.Seats[1].MissedTurns);
    }

    [Fact]
    public void First_finisher_wins_and_ends_the_game()
    {
        var game = GameFixture.At(GameSubType.CLASSIC, [0, 2], [[56, 56, 56, 50], [40, 3, -1, -1]]);
        game.Roll(6);
        MoveResult move = game.TryMove(3)!;
        Assert.True(move.SeatFinished);
        // A six and reaching home each earn another turn, but not once the game has ended.
        Assert.False(move.AgainSameSeat);
        Assert.True(game.IsOver);
        Assert.Equal([0], game.Winners());
        Assert.Equal([(0, 1), (1, 2)], game.Standings().Select(s => (s.Seat, s.Rank)));
    }

    /// <summary>
    /// Seat 0 takes rank 1 with 55 + 1 and seat 2 takes rank 2 with 54 + 2. That leaves one seat,
    /// so the game ends and seat 1 gets rank 3 without finishing.
    /// </summary>
    [Fact]
    public void Play_on_skips_finished_seats_until_one_is_left()
    {
        var game = GameFixture.At(GameSubType.CLASSIC, [0, 1, 2], [[56, 56, 56, 55], [10, -1, -1, -1], [56, 56, 56, 54]], GameEnd.PlayOn);
        game.Roll(1);
        game.TryMove(3);
        Assert.Equal(1, game.Seats[0].FinishRank);
        Assert.Equal(1, game.Turn);
        game.Roll(2);
        game.TryMove(0);
        Assert.Equal(2, game.Turn);
        game.Roll(2);
        game.TryMove(3);
        Assert.True(game.IsOver);
        Assert.Equal([(0, 1), (2, 2), (1, 3)], game.Standings().Select(s => (s.Seat, s.Rank)));
    }

    [Fact]
    public void When_all_but_one_retire_the_last_seat_wins()
    {
        var game = new LudoGame(GameSubType.CLASSIC, [0, 1, 2, 3]);
        game.Retire(0);
        Assert.Equal(1, game.Turn);
        game.Retire(2);
        game.Retire(3);
        Assert.True(game.IsOver);
        Assert.Equal([1], game.Winners());
        // Seat 0 left first and still ranks directly behind the winner.
        Assert.Equal(2, game.Standings().Single(s => s.Seat == 0).Rank);
    }

    [Fact]
    public void Clock_end_ranks_by_score_and_a_tie_for_the_best_score_shares_the_win()
    {
        var game = GameFixture.At(GameSubType.TURBO, [0, 1, 2], [[56, 3, -1, -1], [56, 2, 0, 0], [20, -1, -1, -1]]);
        Assert.False(game.IsOver);
        Assert.Empty(game.Winners());
        game.EndByClock();
        // Scores 113, 114 and 17.
        Assert.Equal([1], game.Winners());
        // Positions add up to 20 on each side, 10 + 10 against 20 + 0, with two tokens out of the
        // yard each; the scores tie and both seats rank 1.
        var tied = GameFixture.At(GameSubType.TURBO, [0, 2], [[10, 10, -1, -1], [20, -1, -1, 0]]);
        tied.EndByClock();
        Assert.Equal([0, 1], tied.Winners());
        Assert.All(tied.Standings(), s => Assert.Equal(1, s.Rank));
    }

    [Theory]
    [InlineData(new[] { -1, -1, -1, -1 }, 0)]
    [InlineData(new[] { 56, -1, 10, 2 }, 123)]
    public void Turbo_score(int[] positions, int score)
    {
        var game = GameFixture.At(GameSubType.TURBO, [0, 2], [positions, GameFixture.Yard]);
        Assert.Equal(score, game.Score(0));
    }

    [Fact]
    public void Bite_score_counts_steps_walked_and_captures_and_a_victim_loses_its_walk()
    {
        // Place 0's 28 is place 2's 2.
        var game = GameFixture.At(GameSubType.BITE, [0, 2], [[22, -1, -1, -1], [2, -1, -1, -1]]);
        // SetPosition places a token without counting steps, so the victim's walk is entered by
        // hand. For the same reason place 0 later scores its 6 steps and not 28.
        game.Seats[1].AddWalk(0, 2);
        Assert.Equal(2, game.Score(1));
        game.Roll(6);
        Assert.NotNull(game.TryMove(0)!.Captured);
        Assert.Equal(6 + LudoGame.BiteCapturePoints, game.Score(0));
        Assert.Equal(0, game.Seats[1].Positions[0]);
        Assert.Equal(0, game.Score(1));
    }

    [Fact]
    public void Team_play_finished_seat_rolls_for_its_partner_and_the_team_wins_together()
    {
        var game = GameFixture.At(GameSubType.CLASSIC, [0, 1, 2, 3], [[56, 56, 56, 55], GameFixture.Yard, [56, 56, 56, 55], GameFixture.Yard], GameEnd.PlayOn, teamUp: true);
        game.Roll(1);
        game.TryMove(3);
        // One finished partner does not end the game. The turn stays with seat 0, whose next roll
        // moves seat 2's tokens, and TryMove's index then refers to those.
        Assert.Equal((1, 0), (game.Seats[0].FinishRank, game.Turn));
        RollResult roll = game.Roll(1);
        Assert.Equal(2, roll.MovingSeat);
        Assert.Equal([3], roll.Movable);
        game.TryMove(3);
        Assert.True(game.IsOver);
        Assert.Equal(2, game.Seats[2].FinishRank);
    }
}
