using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Ui.Kit;
using Ludo.Engine.Routines;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Account.Startup;

/// <summary>
/// The first screen: records that a new run began, fetches the server-side settings once the servers serve
/// (the settings select the game server and connect; the stored token then logs in) and opens the lobby as
/// soon as that work is done: servers serving, settings answered, link up, the stored token's login answered.
/// Its progress bar shows how much of the work is done and never holds the lobby back. The lobby opens at the
/// latest <see cref="LongestSeconds"/> after the servers serve; a match still running on the game server
/// opens it at once and offers the match again after 2 seconds.
/// </summary>
public sealed class SplashView : SingleInstance<SplashView>
{
    /// <summary>The lobby opens after this long even when start-up has not settled.</summary>
    public const double LongestSeconds = 3;

    /// <summary>How long the running-match offer waits for the lobby to listen.</summary>
    public const double ReconnectReplaySeconds = 2;

    /// <summary>How fast the progress bar closes on the share of the work done, per second of the gap.</summary>
    private const float BarCatchUp = 8;

    /// <summary>Servers serving, settings answered, link up, stored token's login answered.</summary>
    private const int Steps = 4;

    private bool _settingsAnswered;
    private bool _loginAnswered;
    private bool _leaving;

    public SplashContext Context { get; init; } = null!;

    /// <summary>The progress bar, 0 to 1.</summary>
    public Slider zentaroAnimSlider { get; init; } = null!;

    /// <summary>The moving background standing in for the splash video.</summary>
    public Image videoObject { get; init; } = null!;

    protected override void OnStart()
    {
        var preferences = Stage!.Preferences;
        preferences.SetInt(Constants.PKeys.ONLINE_PLAYER, 0);
        preferences.SetString(Constants.PKeys.LAST_SCENE, Constants.Scene.SPLASH_SCENE);
        Node.StartRoutine(SplashTimer());
    }

    protected override void Update()
    {
        float gap = Progress() - zentaroAnimSlider.Value;
        zentaroAnimSlider.Value += gap * MathF.Min(1f, Stage!.Clock.DeltaTime * BarCatchUp);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Context.Session()?.ReconnectGameEventer += OnReconnectGame;
        Context.Session()?.OnLogInEvent += OnLogin;
        Context.Session()?.OnLogInErrorEventer += OnLogin;
    }

    protected override void OnDisabled()
    {
        Context.Session()?.ReconnectGameEventer -= OnReconnectGame;
        Context.Session()?.OnLogInEvent -= OnLogin;
        Context.Session()?.OnLogInErrorEventer -= OnLogin;
    }

    /// <summary>The share of the start-up work done, 0 to 1.</summary>
    private float Progress()
    {
        int done = ((Context.BackendReady?.IsCompleted ?? true) ? 1 : 0)
            + (_settingsAnswered ? 1 : 0)
            + (Context.Session()?.kxs?.isConnected() == true ? 1 : 0)
            + (LoggedIn() ? 1 : 0);
        return (float)done / Steps;
    }

    private bool LoggedIn() => _loginAnswered || string.IsNullOrWhiteSpace(Stage!.Preferences.GetString(Constants.PKeys.ACCESS_TOKEN));

    private IEnumerable<Wait> SplashTimer()
    {
        if (Context.BackendReady is { } ready)
        {
            yield return Wait.ForTask(ready);
        }

        var started = Stage!.Clock.Time;
        Context.Api()?.getGameSetting(_ => _settingsAnswered = true);
        yield return Wait.Until(() => Progress() >= 1 || Stage!.Clock.Time - started >= LongestSeconds);
        LoadLobby();
    }

    private void OnLogin(KXObject param) => _loginAnswered = true;

    private void OnReconnectGame(KXObject param)
    {
        if (!MatchJson.TryRead(param.ToString(), out ReconnectGame? offer) || offer.Rooms is not { Count: > 0 })
        {
            return;
        }

        Context.Delay(() => Context.Session()?.reconnectEvent(param), ReconnectReplaySeconds);
        LoadLobby();
    }

    private void LoadLobby()
    {
        if (_leaving)
        {
            return;
        }

        _leaving = true;
        Stage!.Scenes.Load(Constants.Scene.LOBBY_SCENE);
    }
}
