using Ludo.Client.Cashier;
using Ludo.Client.Lobby.Features;
using Ludo.Client.Lobby.Kinds;
using Ludo.Client.Match.Offline;
using Ludo.Client.Settings;

namespace Ludo.Client;

/// <summary>
/// The game's features that put buttons on the lobby, in one list. The placeholders of screens still to
/// come are registered first, so a feature that builds one replaces its placeholder by registering an
/// entry of the same name; a new feature adds its own folder and one line here.
/// </summary>
public static class ClientFeatures
{
    /// <summary>A lobby registry with every feature's entries.</summary>
    public static LobbyRegistry Lobby()
    {
        var lobby = new LobbyRegistry();
        ComingSoonEntries.Register(lobby);
        OnlineKinds.Register(lobby);
        OfflineKinds.Register(lobby);
        SettingsTab.Register(lobby);
        PrivateTables.PrivateTables.Register(lobby);
        Challenges.Challenges.Register(lobby);
        OpenTables.OpenTables.Register(lobby);
        WalletFeature.Register(lobby);
        Cashier.AddCash.AddCashFeature.Register(lobby);
        Account.AccountFeature.Register(lobby);
        Services.Support.SupportFeature.Register(lobby);
        Rewards.RewardsFeature.Register(lobby);
        King.KingTables.Register(lobby);
        Promotions.PromotionsFeature.Register(lobby);
        Compliance.ComplianceBanner.Register(lobby);
        PlayResponsibly.PlayResponsiblyFeature.Register(lobby);
        Ads.AdsFeature.Register(lobby);
        return lobby;
    }

    /// <summary>A settings registry with every feature's rows.</summary>
    public static SettingsRegistry Settings()
    {
        var settings = new SettingsRegistry();
        SettingView.Register(settings);
        MatchHistory.MatchHistoryFeature.Register(settings);
        PlayResponsibly.PlayResponsiblyFeature.Register(settings);
        ChipShop.ChipShopFeature.Register(settings);
        Services.Developer.DeveloperFeature.Register(settings);
        return settings;
    }
}
