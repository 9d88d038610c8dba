/*
 * Checks how a start-up run returns to a match that is still going on. The first test plays it
 * through with a real backend: one StartupRun signs in, joins a practice table and is disposed,
 * then a second run with the same token must reach the board. The other two need no server; they
 * raise the reconnect event on the session by hand and move game time forward to check when the
 * scene changes. The scene and the ROOM_NAME preference are what the tests read as the result.
 */
using Ludo.Client.Account.Startup;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Tests.Support;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using Ludo.Rules;
using Ludo.TestSupport;

namespace Ludo.Client.Tests.Account.Startup;

/// <summary>
/// A match still running on the game server, reported while the splash shows: the lobby opens at once and
/// the offer, replayed two seconds later, takes the player back to the board.
/// </summary>
[Collection(nameof(RealTimeStartup))]
public sealed class RunningMatchReturnTests
{
    /// <summary>
    /// Settings for the tests that raise session events themselves: a loopback address on a free
    /// port, with no backend started behind it.
    /// </summary>
    private static readonly ServerSettings s_nowhere = new() { apiBaseUrl = $"http://127.0.0.1:{FreePort.Tcp()}/" };

    [Fact]
    public async Task A_player_who_closed_the_game_during_a_match_is_taken_back_to_its_board_on_the_next_start()
    {
        // One second each for filling the table and for the start countdown keeps the test short,
        // since its frames run no faster than real time.
        await using var backend = await InProcessBackend.StartAsync(new()
        {
            Settings = new Dictionary<string, string?>
            {
                ["GameServer:Bots:FillAfterSeconds"] = "1",
                ["GameServer:StartCountdownSeconds"] = "1",
            },
        });
        string token;
        string room;
        // This block disposes the first client, as if the player had closed the game, while the
        // backend and its match stay up for the second run.
        using (var first = new StartupRun(backend.Client))
        {
            token = await first.RegisterAsync(backend, "9988776655");
            first.Host.Preferences.SetString(Constants.PKeys.ACCESS_TOKEN, token);
            first.Client.Start();
            // The lobby scene can open before the profile has arrived, so both are awaited before
            // a table is joined.
            await first.RunUntilAsync(() => first.Scene == Constants.Scene.LOBBY_SCENE && first.Client.Player.User is not null, "the signed-in lobby");
            room = await JoinPracticeMatchAsync(first);
        }

        using var second = new StartupRun(backend.Client);
        second.Host.Preferences.SetString(Constants.PKeys.ACCESS_TOKEN, token);
        // Blanked before the start, so the name compared at the end must have been written during
        // this run.
        second.Host.Preferences.SetString(Constants.PKeys.ROOM_NAME, "");
        second.Client.Start();
        await second.RunUntilAsync(() => second.Scene == Constants.Scene.BOARD_SCENE, "the board of the running match");

        Assert.Equal(room, second.Host.Preferences.GetString(Constants.PKeys.ROOM_NAME));
    }

    /// <summary>Joins the first two-player practice table and waits until the server's players have filled it and the match runs.</summary>
    private static async Task<string> JoinPracticeMatchAsync(StartupRun run)
    {
        GameListResponse? tables = null;
        Responce? joined = null;
        var started = false;
        void OnList(KXObject param) => tables = MatchJson.Read<GameListResponse>(param.ToString());
        void OnJoin(KXObject param) => joined = MatchJson.Read<Responce>(param.ToString());
        void OnStarted(KXObject param) => started = true;
        // The handlers are attached before the first request is sent, so a quick reply cannot be
        // missed.
        run.Client.Session.GameListResponseEventer += OnList;
        run.Client.Session.JoinRoomEventer += OnJoin;
        run.Client.Session.DiceTurnEventer += OnStarted;
        try
        {
            run.Client.Session.GameListRequest(null);
            await run.RunUntilAsync(() => tables is not null, "the table list");
            // First throws if the server lists no classic two-seat practice table, which ends the
            // test here and not in a later wait.
            var practice = tables!.Games!.First(g => g.GameType == GameType.FUN && g.SubType == GameSubType.CLASSIC && g.MaxPlayer == 2);
            var join = new KXObject();
            join.PutInt(ProtocolKeys.GameId, practice.Id);
            run.Client.Session.joinRoomRequest(join);
            await run.RunUntilAsync(() => joined is not null, "the join reply");
            // A refused join fails with the server's own message as the reason.
            Assert.True(joined!.Status, joined.Message);
            run.Client.Session.PlayerUpdateRequest(joined.RoomName!);
            // A dice turn is taken as the proof that the match runs; leaving earlier could close
            // the client before there is a match to return to.
            await run.RunUntilAsync(() => started, "the first turn");
            return joined.RoomName!;
        }
        finally
        {
            // Runs even when a wait above fails, so no handler stays on the session.
            run.Client.Session.GameListResponseEventer -= OnList;
            run.Client.Session.JoinRoomEventer -= OnJoin;
            run.Client.Session.DiceTurnEventer -= OnStarted;
        }
    }

    [Fact]
    public void A_reported_match_opens_the_lobby_at_once_and_the_board_two_seconds_later()
    {
        // The task of a TaskCompletionSource that is never completed: backendReady stays pending
        // for the whole test.
        using var run = new StartupRun(s_nowhere, backendReady: new TaskCompletionSource().Task);
        run.Client.Start();
        run.Host.Step(2);

        run.Client.Session.reconnectEvent(new KXObject("""{"rooms":["room-7","room-9"]}"""));
        run.Host.Step();
        Assert.Equal(Constants.Scene.LOBBY_SCENE, run.Scene);

        // Brackets the replay moment. With a delay of 2 s the lobby must still show after 1.9 s
        // more, and the board must be open after 2.1 s.
        run.Host.Advance(SplashView.ReconnectReplaySeconds - 0.1);
        Assert.Equal(Constants.Scene.LOBBY_SCENE, run.Scene);
        run.Host.Advance(0.2);

        Assert.Equal(Constants.Scene.BOARD_SCENE, run.Scene);
        // Two rooms were offered, and the first in the list is the one stored.
        Assert.Equal("room-7", run.Host.Preferences.GetString(Constants.PKeys.ROOM_NAME));
    }

    [Fact]
    public void An_offer_without_rooms_leaves_the_splash_to_its_timer()
    {
        using var run = new StartupRun(s_nowhere, backendReady: new TaskCompletionSource().Task);
        run.Client.Start();
        run.Host.Step(2);

        run.Client.Session.reconnectEvent(new KXObject("""{"rooms":[]}"""));
        // One second past the replay delay, when an offer with rooms would already have led to the
        // board.
        run.Host.Advance(SplashView.ReconnectReplaySeconds + 1);

        Assert.Equal(SplashScene.Name, run.Scene);
    }
}
