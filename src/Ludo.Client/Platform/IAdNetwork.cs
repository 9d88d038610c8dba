namespace Ludo.Client.Platform;

/// <summary>An advertising network as the ad manager drives it: banners, the full-screen ad and reward videos.</summary>
public interface IAdNetwork
{
    void RequestBanner(bool middle);

    void ShowBanner(bool middle, bool show);

    void RequestFullScreenAd();

    void ShowFullScreenAd(bool show);

    void RequestRewardAd();

    void ShowRewardAd();
}

/// <summary>The desktop has no ad network: nothing is requested or shown, and no reward video ever loads.</summary>
public sealed class NoAdNetwork : IAdNetwork
{
    public void RequestBanner(bool middle)
    {
    }

    public void ShowBanner(bool middle, bool show)
    {
    }

    public void RequestFullScreenAd()
    {
    }

    public void ShowFullScreenAd(bool show)
    {
    }

    public void RequestRewardAd()
    {
    }

    public void ShowRewardAd()
    {
    }
}
