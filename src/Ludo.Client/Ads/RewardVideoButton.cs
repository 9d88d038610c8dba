using System.Globalization;
using System.Numerics;

using Ludo.Client.Model;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;
using Ludo.Engine.Routines;
using Ludo.Engine.Tweens;
using Ludo.Engine.UI;

namespace Ludo.Client.Ads;

/// <summary>
/// The lobby's get-coins button for reward videos: between two videos it waits three minutes, counted from the last
/// one it started (kept in the preferences, so a restart keeps the wait) and shown as h:m:ss; once the wait is over and
/// a video is ready it draws attention to itself. With no ad network a video is never ready, so after its first use the
/// button stays unusable.
/// </summary>
public sealed class RewardVideoButton : Behaviour
{
    public const long PauseMilliseconds = 180_000;

    private Func<long> _now = static () => 0;
    private AdManager _ads = null!;
    private Routine? _countdown;
    private Routine? _attention;

    public Button getCoinButton { get; private set; } = null!;

    public Label remainingText { get; private set; } = null!;

    /// <summary>What is left of the pause, in milliseconds, as last counted.</summary>
    public long remainingTime { get; private set; }

    /// <summary>Builds the button under <paramref name="parent"/> at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static RewardVideoButton Create(Node parent, float x, float y, AdManager ads, Func<long> now)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Button button = UiKit.AddButton(parent, "RewardVideoButton", "Free chips", "Gold", new Vector2(260, 90), 34);
        button.Node.Place(Vector2.Zero, new Vector2(260, 90), new Vector2(x, y));
        Label remaining = UiKit.AddLabel(button.Node, "RewardVideoTime", string.Empty, 28, UiColours.Gold, bold: true);
        remaining.Node.Place(new Vector2(0.5f, 0f), new Vector2(260, 40), new Vector2(-130, -40));
        RewardVideoButton view = button.Node.AddBehaviour(new RewardVideoButton { _ads = ads, _now = now, getCoinButton = button, remainingText = remaining });
        button.Clicked += view.getCoinButtonClick;
        ads.OnRewardVideoLoaded += view.OnVideoLoaded;
        return view;
    }

    /// <summary>Starts a reward video when the button is usable, then waits three minutes before the next.</summary>
    public void getCoinButtonClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        if (!getCoinButton.Interactable)
        {
            return;
        }

        _ads.rewardAdLoaded = false;
        _ads.ShowRewardAd();
        getCoinButton.Interactable = false;
        RequireStage().Preferences.SetString(Constants.PKeys.LAST_TIME_ONLOBBY, _now().ToString(CultureInfo.InvariantCulture));
        StartCountdown();
    }

    protected override void OnEnabled()
    {
        Node.Tweens.KillAll();
        Node.Scale = Vector2.One;
        StartCountdown();
    }

    protected override void OnDestroyed() => _ads.OnRewardVideoLoaded -= OnVideoLoaded;

    /// <summary>h:m:ss of what is left, only the seconds padded: 2 minutes 5 seconds read 0:2:05.</summary>
    public static string Format(long milliseconds)
    {
        TimeSpan left = TimeSpan.FromMilliseconds(milliseconds);
        return ((int)left.TotalHours).ToString(CultureInfo.InvariantCulture) + ":" + left.Minutes.ToString(CultureInfo.InvariantCulture) + ":"
            + left.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    private long LastVideo() =>
        long.TryParse(RequireStage().Preferences.GetString(Constants.PKeys.LAST_TIME_ONLOBBY), NumberStyles.None, CultureInfo.InvariantCulture, out long at) ? at : 0;

    private void StartCountdown()
    {
        _countdown?.Stop();
        _countdown = StartRoutine(Countdown());
    }

    private IEnumerable<Wait> Countdown()
    {
        remainingTime = LastVideo() + PauseMilliseconds - _now();
        while (remainingTime > 0)
        {
            remainingText.Text = Format(remainingTime);
            yield return Wait.RealSeconds(0.95);
            remainingTime = LastVideo() + PauseMilliseconds - _now();
        }

        remainingText.Text = string.Empty;
        if (_ads.rewardAdLoaded)
        {
            StartAttention();
        }
        else
        {
            _ads.RequestRewardAd();
            Node.Scale = Vector2.One;
        }
    }

    private void OnVideoLoaded()
    {
        if (_ads.rewardAdLoaded)
        {
            StartAttention();
        }
        else
        {
            Node.Scale = Vector2.One;
        }
    }

    private void StartAttention()
    {
        _attention?.Stop();
        _attention = StartRoutine(Attention());
    }

    private IEnumerable<Wait> Attention()
    {
        while (_ads.rewardAdLoaded && remainingTime <= 0)
        {
            getCoinButton.Interactable = true;
            Node.PunchScale(new Vector2(0.5f, 0.5f), 2, vibrato: 3, elasticity: 0.5f).OnComplete(() => Node.Scale = Vector2.One);
            yield return Wait.RealSeconds(2.5);
            yield return Wait.NextFrame;
        }

        if (_ads.rewardAdLoaded)
        {
            getCoinButton.Interactable = false;
            Node.Scale = Vector2.One;
            StartCountdown();
            yield break;
        }

        yield return Wait.NextFrame;
        Node.Scale = Vector2.One;
        StartCountdown();
    }
}
