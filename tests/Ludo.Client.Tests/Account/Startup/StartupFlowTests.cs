/*
 * Follows a client from Start to its first usable screen, each test with its own in-process
 * backend. A StartupRun is created against that backend, preferences such as the access token are
 * written before Start, and RunUntilAsync then steps frames until a scene, panel or dialog
 * appears. The tests cover the signed-in path, the length of the splash, the path without a token,
 * and the version and maintenance dialogs on the lobby. Preferences must be set first because
 * start-up acts on them.
 */
using Ludo.Client.Account.SignIn;
using Ludo.Client.Account.Startup;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Tests.Support;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Tests.Account.Startup;

/// <summary>From launch to the first screen against the real web service and game server.</summary>
[Collection(nameof(RealTimeStartup))]
public sealed class StartupFlowTests
{
    [Fact]
    public async Task A_returning_player_is_logged_in_with_the_stored_token_and_lands_on_the_lobby()
    {
        await using var backend = await InProcessBackend.StartAsync();
        using var run = new StartupRun(backend.Client);
        var token = await run.RegisterAsync(backend, "9123456780");
        run.Host.Preferences.SetString(Constants.PKeys.ACCESS_TOKEN, token);
        // Set to 1 beforehand so that the 0 read after two frames shows that start-up cleared it.
        run.Host.Preferences.SetInt(Constants.PKeys.ONLINE_PLAYER, 1);
        var logins = new List<KXObject>();
        run.Client.Session.OnLogInEvent += logins.Add;
        try
        {
            run.Client.Start();
            // Two frames are enough for the splash to be up and its preferences written, yet the
            // lobby must not have opened.
            run.Host.Step(2);

            Assert.Equal(SplashScene.Name, run.Scene);
            Assert.Equal(0, run.Host.Preferences.GetInt(Constants.PKeys.ONLINE_PLAYER));
            Assert.Equal(Constants.Scene.SPLASH_SCENE, run.Host.Preferences.GetString(Constants.PKeys.LAST_SCENE));
            await run.RunUntilAsync(() => run.Scene == Constants.Scene.LOBBY_SCENE, "the lobby");
            // The login event and the profile are awaited apart from the lobby, since the scene
            // may open before either has arrived.
            await run.RunUntilAsync(() => logins.Count > 0 && run.Client.Player.User is not null, "the login and the profile");
        }
        finally
        {
            // Delegates made from the same method on the same list compare equal, so this removes
            // the handler added above.
            run.Client.Session.OnLogInEvent -= logins.Add;
        }

        Assert.NotNull(run.Client.Player.Settings);
        Assert.True(run.Client.Session.kxs!.isConnected());
        Assert.Equal("9123456780", run.Client.Player.User!.mobileNo);
        // A sign-in panel that was never created counts as not showing, so the check holds whether
        // it is absent or hidden.
        Assert.False(LogInView.On(run.Host.Stage)?.IsShowing ?? false);
        Assert.Null(run.ShownGateDialog);
    }

    [Fact]
    public async Task The_splash_ends_in_the_frame_its_work_ends_with_its_bar_showing_the_work_done()
    {
        await using var backend = await InProcessBackend.StartAsync();
        // Game time runs at a third of real time, so the servers' answers arrive well inside the splash's first second.
        using var run = new StartupRun(backend.Client, pause: TimeSpan.FromMilliseconds(50));
        var token = await run.RegisterAsync(backend, "9123456781");
        run.Host.Preferences.SetString(Constants.PKeys.ACCESS_TOKEN, token);
        var clock = run.Host.Stage.Clock;
        double? loggedIn = null;
        double? lobby = null;
        // Keeps the game time of the first login only; a repeated event does not move it.
        void OnLogin(KXObject _) => loggedIn ??= clock.Time;
        // Other scenes leave the value null, so the first lobby load sets it and later loads
        // change nothing.
        void OnLoaded(string scene) => lobby ??= scene == Constants.Scene.LOBBY_SCENE ? clock.Time : null;
        run.Client.Session.OnLogInEvent += OnLogin;
        run.Host.Stage.Scenes.Loaded += OnLoaded;
        var bar = new List<float>();
        try
        {
            run.Client.Start();
            var started = clock.Time;
            await run.RunUntilAsync(() =>
            {
                if (SplashView.On(run.Host.Stage) is { } splash)
                {
                    // Sampled while a splash exists on the stage, so the last entry is the bar's
                    // value shortly before the lobby replaced it.
                    bar.Add(splash.zentaroAnimSlider.Value);
                }

                return lobby is not null;
            }, "the lobby");

            Assert.NotNull(loggedIn);
            // The lower bound of 0 says the lobby did not open before the login; the upper one
            // allows two frames for the scene change to take effect.
            Assert.InRange(lobby!.Value - loggedIn.Value, 0, 2 * run.Host.FrameStep.TotalSeconds);
            // Well below the splash's three-second wait, so a lobby opened by that timer would
            // fail here.
            Assert.True(lobby.Value - started < 1, $"the lobby opened {lobby.Value - started:F2} s after the splash, its work was done at {loggedIn.Value - started:F2} s");
        }
        finally
        {
            run.Client.Session.OnLogInEvent -= OnLogin;
            run.Host.Stage.Scenes.Loaded -= OnLoaded;
        }

        // The bar rose with the work and was not full yet: the lobby did not wait for it.
        Assert.Equal(bar.Order(), bar);
        // Strictly between empty and full. An empty list would throw at this index, so the test
        // also needs at least one sample.
        Assert.InRange(bar[^1], 0.01f, 0.99f);
    }

    [Fact]
    public async Task Without_a_stored_token_the_lobby_opens_with_the_sign_in_panel_once_the_link_is_up()
    {
        await using var backend = await InProcessBackend.StartAsync();
        using var run = new StartupRun(backend.Client, outbox: backend.OutboxPath);

        run.Client.Start();
        await run.RunUntilAsync(() => run.Scene == Constants.Scene.LOBBY_SCENE, "the lobby");
        await run.RunUntilAsync(() => LogInView.On(run.Host.Stage)?.IsShowing == true, "the sign-in panel");

        Assert.True(run.Client.Session.kxs!.isConnected());
        // Compares references: the panel must hold the same reader that the client's sign-in made,
        // not an equal one.
        Assert.Same(run.Client.SignIn.OutboxReader, LogInView.On(run.Host.Stage)!.Context.OutboxReader);
    }

    /// <summary>
    /// One row for each dialog: below the minimum only update is offered, at 1.0 of 1.5 it can be
    /// cancelled, and past the maximum the maintenance text from the settings appears with ok
    /// alone. The dialog column joins title and message with a bar, as the test does with the shown
    /// texts.
    /// </summary>
    public static TheoryData<string, string, string, string[]> GateCases => new()
    {
        // version, settings, dialog title and message, buttons shown
        { "0.9", "MinVersion=1.0", StartupTexts.UpdateTitle + "|" + StartupTexts.TooOld, ["update"] },
        { "1.0", "MinVersion=1.0;MaxVersion=1.5", StartupTexts.UpdateTitle + "|" + StartupTexts.UpdateAvailable, ["cancel", "update"] },
        { "2.0", "MinVersion=1.0;MaxVersion=1.5;Maintenance=true;Message=Back at six", StartupTexts.MaintenanceTitle + "|Back at six", ["ok"] },
    };

    [Theory]
    [MemberData(nameof(GateCases))]
    public async Task The_lobby_start_runs_the_version_and_maintenance_gate(string version, string settings, string dialog, string[] buttons)
    {
        // Turns a row such as "MinVersion=1.0;MaxVersion=1.5" into the keys AppSetting:MinVersion
        // and AppSetting:MaxVersion. A value may not contain a semicolon or an equals sign,
        // because the text is split at both.
        await using var backend = await InProcessBackend.StartAsync(new()
        {
            Settings = settings.Split(';')
                .Select(pair => pair.Split('='))
                .ToDictionary(pair => "AppSetting:" + pair[0], pair => (string?)pair[1]),
        });
        using var run = new StartupRun(backend.Client, version);

        run.Client.Start();
        await run.RunUntilAsync(() => run.ShownGateDialog is not null, "the gate's dialog");

        var view = run.ShownGateDialog!;
        Assert.Equal(Constants.Scene.LOBBY_SCENE, run.Scene);
        Assert.Equal(dialog, view.title.Text + "|" + view.message.Text);
        // Lists the active buttons in the fixed order cancel, update, ok, so a row must name its
        // buttons in that order, by node name.
        Assert.Equal(buttons, new[] { view.cancel, view.update, view.ok }.Where(b => b.Node.ActiveSelf).Select(b => b.Node.Name));
    }

    [Fact]
    public async Task An_old_version_cannot_dismiss_the_forced_update_and_a_cancelled_optional_one_stays_quiet()
    {
        await using var backend = await InProcessBackend.StartAsync(new()
        {
            Settings = new Dictionary<string, string?>
            {
                ["AppSetting:MinVersion"] = "1.0",
                ["AppSetting:MaxVersion"] = "1.5",
            },
        });
        using (var old = new StartupRun(backend.Client, "0.5"))
        {
            old.Client.Start();
            await old.RunUntilAsync(() => old.ShownGateDialog is not null, "the forced update");
            // Two ways out are tried: back, which must ask to quit, and a direct hide, which must
            // leave the dialog showing.
            old.Host.PressBack();
            old.ShownGateDialog!.hide();

            Assert.True(old.QuitAsked);
            Assert.True(old.ShownGateDialog is not null, "the forced update was dismissed");
        }

        // 1.0 meets the minimum but lies below the maximum of 1.5, so this update is optional.
        using var current = new StartupRun(backend.Client, "1.0");
        current.Client.Start();
        await current.RunUntilAsync(() => current.ShownGateDialog is not null, "the optional update");
        current.Host.Click("AppSettingView/cancel");
        current.Host.Advance(0.5);
        Assert.Null(current.ShownGateDialog);
        Assert.False(current.QuitAsked);

        // Loads the lobby again in the same run, where the gate could ask a second time; the half
        // second gives a dialog time to appear.
        current.Host.LoadScene(Constants.Scene.LOBBY_SCENE);
        current.Host.Advance(0.5);
        Assert.Null(current.ShownGateDialog);
    }
}
