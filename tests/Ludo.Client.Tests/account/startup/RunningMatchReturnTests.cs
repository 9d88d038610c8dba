using Ludo.Client.Account.Startup;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Protocol;
using Ludo.TestSupport;

namespace Ludo.Client.Tests.Account.Startup;

/// <summary>
/// A match still running on the game server, reported while the splash shows: the lobby opens at once and
/// the offer, replayed two seconds later, takes the player back to the board. The servers never answer
/// here, so nothing but the offer moves the splash.
/// </summary>
[Collection(nameof(StartupTestGroup))]
public sealed class RunningMatchReturnTests
{
    private static readonly ServerSettings s_nowhere = new() { apiBaseUrl = $"http://127.0.0.1:{FreePort.Tcp()}/" };

    [Fact]
    public void A_reported_match_opens_the_lobby_at_once_and_the_board_two_seconds_later()
    {
        using var run = new StartupRun(s_nowhere, backendReady: new TaskCompletionSource().Task);
        run.Client.Start();
        run.Host.Step(2);

        ServerManager.reconnectEvent(new KXObject("""{"rooms":["room-7","room-9"]}"""));
        run.Host.Step();
        Assert.Equal(Constants.Scene.LOBBY_SCENE, run.Scene);

        run.Host.Advance(SplashView.ReconnectReplaySeconds - 0.1);
        Assert.Equal(Constants.Scene.LOBBY_SCENE, run.Scene);
        run.Host.Advance(0.2);

        Assert.Equal(Constants.Scene.BOARD_SCENE, run.Scene);
        Assert.Equal("room-7", run.Host.Preferences.GetString(Constants.PKeys.ROOM_NAME));
    }

    [Fact]
    public void An_offer_without_rooms_leaves_the_splash_to_its_timer()
    {
        using var run = new StartupRun(s_nowhere, backendReady: new TaskCompletionSource().Task);
        run.Client.Start();
        run.Host.Step(2);

        ServerManager.reconnectEvent(new KXObject("""{"rooms":[]}"""));
        run.Host.Advance(SplashView.ReconnectReplaySeconds + 1);

        Assert.Equal(SplashScene.Name, run.Scene);
    }
}
