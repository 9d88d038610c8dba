using Ludo.Client.Cashier;
using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Features;

namespace Ludo.Client.Ads;

/// <summary>The lobby's ads: its requests through the ad manager at start, and the reward-video button beside the open tables.</summary>
public static class AdsFeature
{
    public static void Register(LobbyRegistry lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        lobby.React(static view =>
        {
            AdManager ads = AdManager.Of(view.Stage ?? throw new InvalidOperationException("The lobby is not on a stage."));
            ads.RequestBanner();
            ads.RequestFullScreenAd();
            ads.RequestRewardAd();
            TimeProvider clock = WalletContext.Of(view).Clock;
            RewardVideoButton.Create(view.Node, 790, 1600, ads, () => clock.GetUtcNow().ToUnixTimeMilliseconds());
            return new Nothing();
        });
    }

    private sealed class Nothing : IDisposable
    {
        public void Dispose()
        {
        }
    }
}
