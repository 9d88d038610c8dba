using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Ui.Kit;
using Ludo.Engine.Routines;
using Ludo.Engine.Tweens;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Account.Startup;

/// <summary>
/// The first screen: records that a new run began, fetches the server-side settings (which select the game
/// server and connect; the stored token then logs in), fills its progress bar and opens the lobby. The
/// lobby opens once the bar is full and the start-up work has settled (settings answered, link up, the
/// stored token's login answered), and at the latest after <see cref="LongestSeconds"/>; a match still
/// running on the game server opens it at once and offers the match again after 2 seconds.
/// </summary>
public sealed class SplashView : SingleInstance<SplashView>
{
    /// <summary>How long the progress bar takes to fill.</summary>
    public const double SliderSeconds = 1.5;

    /// <summary>The lobby opens after this long even when start-up has not settled.</summary>
    public const double LongestSeconds = 3;

    /// <summary>How long the running-match offer waits for the lobby to listen.</summary>
    public const double ReconnectReplaySeconds = 2;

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
        Node.Tweens.Start(Tween.FloatTo(() => zentaroAnimSlider.Value, v => zentaroAnimSlider.Value = v, 1f, SliderSeconds, Ease.Linear));
        Node.StartRoutine(SplashTimer());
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

    private bool Settled()
    {
        if (!_settingsAnswered || Context.Session()?.kxs is not { } client || !client.isConnected())
        {
            return false;
        }

        return _loginAnswered || string.IsNullOrWhiteSpace(Stage!.Preferences.GetString(Constants.PKeys.ACCESS_TOKEN));
    }

    private IEnumerable<Wait> SplashTimer()
    {
        var opened = Stage!.Clock.Time;
        if (Context.BackendReady is { } ready)
        {
            yield return Wait.ForTask(ready);
        }

        var started = Stage!.Clock.Time;
        Context.Api()?.getGameSetting(_ => _settingsAnswered = true);
        yield return Wait.Until(() => Stage!.Clock.Time - opened >= SliderSeconds);
        yield return Wait.Until(() => Settled() || Stage!.Clock.Time - started >= LongestSeconds);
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
