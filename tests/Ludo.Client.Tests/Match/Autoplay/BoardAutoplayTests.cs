using Ludo.Rules;
using Ludo.Client.Match.Board;
using Ludo.Client.Tests.Match.Board;
using Ludo.Protocol.MatchRecords;

using static Ludo.Client.Tests.Match.Board.BoardHarness;

namespace Ludo.Client.Tests.Match.Autoplay;

/// <summary>The board playing the local player's turns by itself, fed by a scripted server.</summary>
[Collection(nameof(OneBoardAtATime))]
public sealed class BoardAutoplayTests : IDisposable
{
    private const double TapDelay = 0.5;

    private readonly BoardHarness _h = new();
    private readonly Client.Match.Autoplay.Autoplay _autoplay;

    public BoardAutoplayTests()
    {
        // Installed before the board loads, as the desktop program does; the harness's board is rebuilt.
        _autoplay = Client.Match.Autoplay.Autoplay.Install(_h.Host.Stage, TapDelay);
        _h.Host.LoadScene(BoardScene.Name);
        _h.Host.Step();
    }

    public void Dispose() => _autoplay.Dispose();

    [Fact]
    public void On_the_local_turn_it_rolls_then_taps_the_first_offered_token_once_each()
    {
        Player me = Player(Me, 0, 1, -1, 12, 20, -1);
        _h.Deliver("UPDATE_PLAYER_EVENT", State(GameSubType.CLASSIC, me, Player("opp", 2, 9)));
        _h.Deliver("DICE_TURN_EVENT", Turn(me, 4));

        _h.Host.Advance(TapDelay - 0.1);
        Assert.Empty(Sent("DiceClickRequest"));
        _h.Host.Advance(0.2);
        Assert.Equal(Room, Assert.Single(Sent("DiceClickRequest")).GetUtfString("ROOM_NAME"));
        Assert.True(_h.Seat(0).rollingDiceAnim.ActiveSelf);

        // Tokens 3 and 2 may move (listed out of order); token 1 in the yard may not.
        _h.Deliver("PIN_TURN_EVENT", Roll(me, 4, 3, 2));
        _h.Host.Advance(BoardView.OfferDelaySeconds + TapDelay - 0.1);
        Assert.Empty(Sent("PinClickRequest"));
        _h.Host.Advance(0.2);
        Assert.Equal(2, Assert.Single(Sent("PinClickRequest")).GetInt("PIN_ID"));

        // Until the server answers, the offer stands and is not tapped again.
        _h.Host.Advance(3);
        Assert.Single(Sent("PinClickRequest"));
        Assert.Single(Sent("DiceClickRequest"));

        // The move, then a bonus turn: the next roll and offer are played afresh, the same token included.
        _h.Deliver("PinClickRequest", Move(2, 4, 16));
        _h.Host.Advance(1);
        me.Pins![1].CurrentPosition = 16;
        _h.Deliver("DICE_TURN_EVENT", Turn(me, 6));
        _h.Host.Advance(TapDelay + 0.1);
        Assert.Equal(2, Sent("DiceClickRequest").Count);
        _h.Deliver("PIN_TURN_EVENT", Roll(me, 6, 2));
        _h.Host.Advance(BoardView.OfferDelaySeconds + TapDelay + 0.1);
        Assert.Equal([2, 2], Sent("PinClickRequest").Select(p => p.GetInt("PIN_ID")));
    }

    [Fact]
    public void On_an_opponents_turn_it_taps_nothing()
    {
        Player opp = Player("opp", 2, 9, 4, -1, -1, -1);
        _h.Deliver("UPDATE_PLAYER_EVENT", State(GameSubType.CLASSIC, Player(Me, 0, 1, 7, -1, -1, -1), opp));
        _h.Deliver("DICE_TURN_EVENT", Turn(opp, 3));
        _h.Host.Advance(3);
        _h.Deliver("PIN_TURN_EVENT", Roll(opp, 3, 9));
        _h.Host.Advance(3);

        Assert.Empty(Sent("DiceClickRequest"));
        Assert.Empty(Sent("PinClickRequest"));
    }

    [Fact]
    public void A_roll_the_player_tapped_by_hand_is_not_tapped_again()
    {
        Player me = Player(Me, 0, 1, 7, -1, -1, -1);
        _h.Deliver("UPDATE_PLAYER_EVENT", State(GameSubType.CLASSIC, me, Player("opp", 2, 9)));
        _h.Deliver("DICE_TURN_EVENT", Turn(me, 2));
        _h.Host.Click("Seat0/DiceBox");
        _h.Host.Advance(TapDelay * 4);

        Assert.Single(Sent("DiceClickRequest"));
    }

    private List<Ludo.Protocol.Messages.KXObject> Sent(string command) =>
        [.. _h.Link.Sent.Where(s => s.Command == command).Select(s => s.Param)];
}
