using Ludo.Client.Platform;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;

namespace Ludo.Client.Ads;

/// <summary>
/// The app's one entry point to advertising: banners, the full-screen ad and reward videos, each used only when its
/// flag says so and ads are on. The desktop connects no ad network (<see cref="NoAdNetwork"/>), so nothing shows and
/// no reward video is ever reported ready; screens still call these points so a network can be plugged in behind them.
/// </summary>
public sealed class AdManager : SingleInstance<AdManager>
{
    public bool isBottomBanner { get; set; }

    public bool isMiddleBanner { get; set; }

    public bool isInterstial { get; set; }

    public bool isRewardVideo { get; set; } = true;

    /// <summary>A reward video is ready to show; never on the desktop.</summary>
    public bool rewardAdLoaded { get; set; }

    /// <summary>Raised when the network reports a reward video ready.</summary>
    public event Action? OnRewardVideoLoaded;

    /// <summary>The stage's ad manager, made on first use under its persistent root.</summary>
    public static AdManager Of(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        if (On(stage) is { } known)
        {
            return known;
        }

        Node node = stage.PersistentRoot.AddChild(nameof(AdManager));
        node.SurvivesSceneLoads = true;
        return node.AddBehaviour(new AdManager());
    }

    /// <summary>The network behind the operations; none on the desktop.</summary>
    public IAdNetwork Network { get; set; } = new NoAdNetwork();

    /// <summary>False once ads are switched off: nothing more is requested or shown.</summary>
    public bool AdsEnabled { get; private set; } = true;

    public void RequestBanner() => When(isBottomBanner, () => Network.RequestBanner(middle: false));

    public void showBottomBanner() => When(isBottomBanner, () => Network.ShowBanner(middle: false, show: true));

    public void hideBottomBanner() => Network.ShowBanner(middle: false, show: false);

    public void RequestMiddleBanner() => When(isMiddleBanner, () => Network.RequestBanner(middle: true));

    public void showMiddleBanner() => When(isMiddleBanner, () => Network.ShowBanner(middle: true, show: true));

    public void HideMiddleBanner() => Network.ShowBanner(middle: true, show: false);

    public void RequestFullScreenAd() => When(isInterstial, Network.RequestFullScreenAd);

    public void ShowFullScreenAd() => When(isInterstial, () => Network.ShowFullScreenAd(show: true));

    public void HideFullScreenAd() => Network.ShowFullScreenAd(show: false);

    public void RequestRewardAd() => When(isRewardVideo, Network.RequestRewardAd);

    public void ShowRewardAd() => When(isRewardVideo, Network.ShowRewardAd);

    public void enableAds(bool enable) => AdsEnabled = enable;

    /// <summary>The network's report that a reward video loaded: it is ready, and the screens waiting for one hear of it.</summary>
    public void HandleRewardedAdLoaded()
    {
        rewardAdLoaded = true;
        OnRewardVideoLoaded?.Invoke();
    }

    /// <summary>The network's report that a reward video was watched to its end.</summary>
    public void HandleRewardedAdComplete() => rewardAdLoaded = false;

    private void When(bool used, Action operation)
    {
        if (used && AdsEnabled)
        {
            operation();
        }
    }
}
