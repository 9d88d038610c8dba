using Ludo.Client.Match.Board;
using Ludo.Client.Match.Offline;
using Ludo.Client.Tests.Match.Board;
using Ludo.Protocol.Messages;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.Tests.Match.Offline;

/// <summary>
/// The offline referee as the board's match link: what it answers to each request, and what it does by
/// itself once a roll has settled, counted from the events it raises.
/// </summary>
[Collection(nameof(OneBoardAtATime))]
public sealed class OfflineLinkTests
{
    public static TheoryData<string> FollowUpCases => [.. FollowUps.Select(c => c.Name)];

    private static readonly FollowUp[] FollowUps =
    [
        new("a person's choice of two is left to the person", [6, 6, 3], Taps: [1, 2], TurnsGiven: 0, Moves: 0),
        new("a roll without a move passes the turn once", [1], Taps: [], TurnsGiven: 1, Moves: 0),
        new("the only movable token moves by itself, once", [6, 3], Taps: [1], TurnsGiven: 1, Moves: 1),
    ];

    /// <summary>
    /// Seat 0 plays the rolls, tapping the given tokens when asked; then the last roll is made and the
    /// turns given and moves made in the next two seconds are counted.
    /// </summary>
    [Theory]
    [MemberData(nameof(FollowUpCases))]
    public void A_settled_roll_is_followed_up_once_by_the_referee(string name)
    {
        FollowUp c = FollowUps.Single(f => f.Name == name);
        int next = 0;
        OfflineHarness h = new(2, false, false, _ => c.Rolls[next++]);
        Queue<int> taps = new(c.Taps);
        for (int i = 0; i < c.Rolls.Length - 1; i++)
        {
            h.RunUntilInput();
            h.Roll(h.Board.playerViews[0]);
            h.RunUntilInput();
            if (h.AwaitsChoice())
            {
                h.Tap(taps.Dequeue());
                h.RunUntilInput();
            }
        }

        int turns = 0;
        int moves = 0;
        h.Referee.DiceTurnEventer += _ => turns++;
        h.Referee.pinClickEventer += reply => moves += Reply(reply).Status ? 1 : 0;
        h.RunUntilInput();
        h.Roll(h.Board.playerViews[0]);
        h.Host.Advance(2);

        Assert.Equal(c.TurnsGiven, turns);
        Assert.Equal(c.Moves, moves);
    }

    [Fact]
    public void Only_a_person_s_choice_among_two_or_more_is_taken_from_a_tap_and_a_refusal_moves_nothing()
    {
        int[] rolls = [6, 3, 6, 1];
        int next = 0;
        OfflineHarness h = new(2, false, true, _ => rolls[next++]);
        List<PinClickResponceData> replies = [];
        h.Referee.pinClickEventer += reply => replies.Add(Reply(reply));

        // A six with every token in the yard offers four: the tap is taken.
        h.RunUntilInput();
        h.Roll(h.Board.playerViews[0]);
        h.RunUntilInput();
        h.Tap(1);
        Assert.True(Assert.Single(replies).Status);
        h.RunUntilInput();

        // A three moves token 1 alone: a tap on it before it goes is refused, and it still moves once.
        h.Roll(h.Board.playerViews[0]);
        h.Tap(1);
        Assert.False(replies[^1].Status);
        h.Host.Advance(OfflineMatchLink.SettleSeconds + OfflineMatchLink.AutoMoveSeconds + (3 * BoardView.StepSeconds) + 0.1);
        Assert.Equal(2, replies.Count(r => r.Status));
        h.AssertPosition(1, 3);

        // The computer's six offers it four of its own: a tap on them is refused and a tap on its dice does
        // nothing; the computer chooses by itself.
        Assert.Equal(2, h.Referee.CurrentSeat);
        h.Host.Advance(OfflineMatchLink.ComputerRollDelaySeconds + 0.05);
        Assert.Equal(3, next);
        h.Referee.PinClick(TokenRequest(9));
        Assert.False(replies[^1].Status);
        h.Board.playerViews[2].OnDiceClick();
        Assert.Equal(3, next);
        h.Host.Advance(OfflineMatchLink.SettleSeconds + OfflineMatchLink.AutoMoveSeconds + 0.05);
        Assert.Equal(3, replies.Count(r => r.Status));
    }

    [Fact]
    public void The_table_is_sent_again_on_request_and_leaving_ends_the_game()
    {
        OfflineHarness h = new(2, false, true, _ => 1);
        GamePlayer? table = null;
        h.Referee.UpdatePlayerEventer += state => table = MatchJson.TryRead(state.ToString(), out GamePlayer? read) ? read : null;
        h.Referee.PlayerUpdateRequest("");
        Assert.Equal(["A", "B", "C", "D"], table!.Players!.Select(p => p.UserName));
        Assert.Equal([false, true, true, true], table.Players!.Select(p => p.Bot));

        bool left = false;
        h.Referee.RoomLeaveEventer += _ => left = true;
        h.Referee.leaveRoom("", new KXObject());
        Assert.True(left);
        Assert.True(h.Referee.IsOver);
        h.Host.Step();
        Assert.Equal(BoardScene.LobbySceneName, h.Host.Stage.Scenes.Current);
    }

    private static PinClickResponceData Reply(KXObject reply) =>
        MatchJson.TryRead(reply.ToString(), out PinClickResponceData? read) ? read : new PinClickResponceData();

    private static KXObject TokenRequest(int pinId)
    {
        KXObject request = new();
        request.PutInt("PIN_ID", pinId);
        return request;
    }

    private sealed record FollowUp(string Name, int[] Rolls, int[] Taps, int TurnsGiven, int Moves);
}
