using Ludo.Client.Match.Board;
using Ludo.Client.Match.Offline;
using Ludo.Client.Model;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine.Hosting;
using Ludo.Rules;

namespace Ludo.Client.Tests.Match.Offline;

/// <summary>
/// An offline board scene on a headless host, stepped in frames of 50 ms. Rolls come from a scripted
/// source when one is given, otherwise from a seeded dice bag for each seat.
/// </summary>
internal sealed class OfflineHarness
{
    public OfflineHarness(int players, bool teamUp, bool againstComputer, Func<int, int>? dice = null, int seed = 1, string? ownName = null)
    {
        DiceBag[] bags = [.. Enumerable.Range(0, 4).Select(seat => new DiceBag(new SeededRandom((seed * 7) + seat)))];
        Host = new HeadlessHost(new HeadlessHostOptions { FrameStep = TimeSpan.FromSeconds(0.05) });
        Host.Preferences.SetString("pinColor", "GreenPinToggle");
        Host.Preferences.SetString("PlayerType", players + "playerToggle");
        Host.Preferences.SetString(Constants.PKeys.SINGLE_ORTEAM_UP, teamUp ? OfflineMode.TeamUpChoice : OfflineMode.SingleChoice);
        SceneDialogs.InstallRunWide(Host.Stage);
        OfflineBoardScenes.Register(Host.Stage.Scenes, new PlayerState(), () => new OfflineMatchLink
        {
            DiceSource = dice ?? (seat => bags[seat].Next()),
            OwnNameSource = () => ownName,
        });
        Host.Stage.Scenes.Register(BoardScene.LobbySceneName, _ => { });
        Host.LoadScene(againstComputer ? OfflineBoardScenes.WithComputer : OfflineBoardScenes.WithFriends);
        Host.Step();
        Host.Advance(OfflineMatchLink.StartDelaySeconds + 0.05);
    }

    public HeadlessHost Host { get; }

    public BoardView Board => Host.Find<BoardView>("Board");

    public OfflineMatchLink Referee => (OfflineMatchLink)Board.Link;

    public LudoGame Game => Referee.Game!;

    public PinView Pin(int id) => Board.FindPin(id) ?? throw new InvalidOperationException("no token " + id);

    /// <summary>True while the seat on turn waits for a person to roll.</summary>
    public bool AwaitsRoll(out PlayerView seat)
    {
        seat = Board.playerViews[Referee.CurrentSeat];
        return !Referee.IsOver && Game.Phase == TurnPhase.Roll && seat.canDiceRoll && seat.diseSpriteHolderr.Interactable;
    }

    /// <summary>True while a person must choose among two or more movable tokens, and the board offers them.</summary>
    public bool AwaitsChoice()
    {
        bool computerSeat = Referee.Mode.AgainstComputer && Referee.numberOfPlayer != 0;
        return !Referee.IsOver && Game.Phase == TurnPhase.Move && Board.canPinClick && Referee.numberOfPinIdTrue > 1 && !computerSeat
            && Board.pinList.Any(pin => pin.intractable);
    }

    /// <summary>Steps frames until a person must act or the results are shown; fails when nothing happens for a long time.</summary>
    public void RunUntilInput(double limitSeconds = 30, Action? afterFrame = null)
    {
        for (double waited = 0; waited < limitSeconds; waited += 0.05)
        {
            if (Referee.IsOver || AwaitsRoll(out _) || AwaitsChoice())
            {
                return;
            }

            Host.Step();
            afterFrame?.Invoke();
        }

        throw new InvalidOperationException($"the game stalled: phase {Game.Phase}, seat {Referee.CurrentSeat}");
    }

    /// <summary>Checks a token's position in the referee's record, on the rules and on the board.</summary>
    public void AssertPosition(int id, int position)
    {
        (int place, int token) = Ludo.Rules.Board.FromTokenId(id)!.Value;
        Assert.Equal(position, Referee.gamePlayer.Players![place].Pins![token].CurrentPosition);
        Assert.Equal(position, Game.Seats[Game.SeatOfPlace(place)].Positions[token]);
        Assert.Equal(position, Pin(id).currentPositon);
    }

    /// <summary>Taps the seat's dice, as a person does.</summary>
    public void Roll(PlayerView seat) => Host.Click("Seat" + seat.Seat + "/DiceBox");

    /// <summary>Taps a token through the board, as its button does.</summary>
    public void Tap(int pinId) => Board.pinClick(Pin(pinId));
}
