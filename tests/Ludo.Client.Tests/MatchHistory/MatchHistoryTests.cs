/*
 * Follows one journalled match from the history list through its replay and back to the lobby,
 * using a headless client and a real backend. The moves returned when the match is journalled are
 * the expected values: the first is reached by single steps, the last by fast playback. Along the
 * way the fairness badge must go from empty, to showing the hash, to the verified verdict, which
 * the result screen repeats.
 */
using System.Diagnostics.CodeAnalysis;

using Ludo.Client.Lobby;
using Ludo.Client.FairPlay;
using Ludo.Client.Match.Board;
using Ludo.Client.Match.Board.Results;
using Ludo.Client.MatchHistory;
using Ludo.Client.Settings;
using Ludo.Client.Tests.Lobby;
using Ludo.Data;

using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Client.Tests.MatchHistory;

/// <summary>The history screen against the real servers: the player's matches with their check, and a match replayed on the board.</summary>
[SuppressMessage("Design", "CA1001", Justification = "xunit disposes the harness through IAsyncLifetime.")]
public sealed class MatchHistoryTests : IAsyncLifetime
{
    private const string Room = "LUDO3-1-aa11bb";

    /// <summary>
    /// Set by InitializeAsync, which xunit awaits before the test body runs.
    /// </summary>
    private LobbyHarness _client = null!;

    public async Task InitializeAsync() => _client = await LobbyHarness.StartInLobbyAsync();

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public async Task A_match_of_the_history_reads_verified_and_replays_step_by_step_then_at_speed_to_its_verified_result()
    {
        await _client.SignInAsync("9876520001", "Asha Rao");
        LudoData data = _client.Backend.Services.GetRequiredService<LudoData>();
        var moves = await PlayedMatch.JournalAsync(data, Room, _client.Player.User!.id, "Asha Rao");
        // The player sat on red in this match, so a stored blue makes it visible at the end if the
        // replay left its own colour behind.
        _client.Host.Preferences.SetString("pinColor", "BluePinToggle");

        _client.Host.Click("SettingsTab");
        _client.Host.Click("MatchHistoryButton");
        MatchHistoryView view = MatchHistoryView.On(_client.Host.Stage)!;
        // Waits for the match to load and for the settings sheet to be gone; a sheet that no
        // longer exists gives null, which also counts as closed.
        await _client.RunUntilAsync(() => view.Matches.Count == 1 && SettingsSheet.On(_client.Host.Stage)?.Node.ActiveSelf != true, "the history");
        Assert.EndsWith("₹10 table · Won ₹18", _client.Text("Match0/Heading"), StringComparison.Ordinal);
        Assert.Equal("Red Asha Rao (you) · Yellow Kabir, computer", _client.Text("Match0/Seats"));
        Assert.StartsWith($"Dice verified: {PlayedMatch.Rolls} rolls", _client.Text("Match0/Fairness"), StringComparison.Ordinal);

        _client.Host.Click("Match0/CheckOnlineButton");
        Assert.Equal(_client.Backend.BaseUrl + "web/fair/" + Room, Assert.Single(_client.OpenedUrls));

        _client.Host.Click("Match0/StepButton");
        await _client.RunUntilAsync(() => _client.Host.Stage.SceneRoot.FindBehaviours<HistoryReplayScene>().Any(), "the replay");
        HistoryReplayScene controls = _client.Host.Stage.SceneRoot.FindBehaviours<HistoryReplayScene>().Single();
        FairnessBadge badge = _client.Host.Stage.SceneRoot.FindBehaviours<FairnessBadge>().Single();
        BoardView board = _client.Host.Stage.SceneRoot.FindBehaviours<BoardView>().Single();
        Assert.False(controls.Playing);
        // Thirty frames give a paused replay the chance to start wrongly on its own.
        for (int i = 0; i < 30; i++)
        {
            _client.Host.Step();
        }
        // Waiting for the first step, nothing is delivered: no seats, no hash.
        Assert.Equal("", badge.Fairness.Hash);

        // Step by step: the seats, the hash, then turn by turn until the first move has been walked.
        int steps = 0;
        // Before the seats are delivered there is no pin to find; the null then differs from the
        // target and the loop keeps stepping.
        while (board.FindPin(moves[0].Pin)?.currentPositon != moves[0].To)
        {
            Assert.True(++steps < 100, "the first move never came");
            _client.Host.Click(HistoryReplayScene.NodeName + "/NextStepButton");
            // Two seconds per step let a token finish walking before its position is compared
            // again.
            _client.Host.Advance(2);
        }
        Assert.StartsWith("Fair dice · hash ", badge.Text.Text, StringComparison.Ordinal);

        _client.Host.Click(HistoryReplayScene.NodeName + "/SpeedButton");
        _client.Host.Click(HistoryReplayScene.NodeName + "/PlayButton");
        Assert.Equal((true, HistoryReplayScene.FastSpeed), (controls.Playing, _client.Host.Stage.Clock.TimeScale));
        // The replay needs nothing from the servers any more: its frames are stepped back to back, so a busy
        // machine cannot run a wall-clock wait out before the record is played through.
        for (int frame = 0; !MatchWatcherResult(); frame++)
        {
            // Bounds the loop by frames, so a replay that stalls fails with a message instead of
            // hanging.
            Assert.True(frame < 200_000, "the replay never reached its result");
            _client.Host.Step();
        }

        var (pin, _, to) = moves[^1];
        Assert.Equal(to, board.FindPin(pin)!.currentPositon);
        Assert.StartsWith(FairnessBadge.Verified + " · " + PlayedMatch.Rolls + " rolls", badge.Text.Text, StringComparison.Ordinal);
        // The badge's link to the result screen is checked one frame after that screen first
        // shows.
        _client.Host.Step();
        Assert.Equal(badge.Text.Text, badge.ResultVerdict?.Text);
        Assert.True(badge.ResultVerdict!.Node.ActiveInHierarchy, "the result screen shows the verdict in its fairness slot");

        _client.Host.Click(HistoryReplayScene.NodeName + "/CloseReplayButton");
        await _client.RunUntilAsync(() => LobbyView.On(_client.Host.Stage) is not null, "the lobby");
        // Fast playback changed the clock shared by the whole stage, so closing the replay must
        // bring it back to 1 as well as leave the player's colour as it was.
        Assert.Equal(("BluePinToggle", 1d), (_client.Host.Preferences.GetString("pinColor"), _client.Host.Stage.Clock.TimeScale));
    }

    /// <summary>
    /// The result screen may not exist yet while the replay runs; that counts as not showing.
    /// </summary>
    private bool MatchWatcherResult() => _client.Host.Stage.Screens.Get<CongratulationView>()?.IsShowing == true;
}
