using Ludo.Client.Compliance;
using Ludo.Client.Lobby;
using Ludo.Client.PlayResponsibly;
using Ludo.Client.Scripted;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Tests.Support;
using Ludo.Data;
using Ludo.Data.Compliance;
using Ludo.Engine;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.GameServer.Sessions;
using Ludo.TestSupport;

using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Client.Tests.Compliance;

/// <summary>The lobby's notices (the operator's mode, the player's own break) on a lobby that also has home banners, in a real window.</summary>
[Collection(nameof(DesktopWindows))]
public sealed class ComplianceWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [Fact]
    public async Task The_modes_banner_and_after_the_switch_to_cash_the_players_break_take_the_home_banners_place_whole()
    {
        await using var backend = await LobbyHarness.BackendAsync(new Dictionary<string, string?>
        {
            ["Promotions:Offers:0:Key"] = "welcome",
            ["Promotions:Offers:0:Title"] = "Welcome offer",
            ["Promotions:Offers:0:MinValue"] = "100",
            ["Promotions:Offers:0:MaxValue"] = "500",
            ["Promotions:Offers:0:Cashback"] = "12.5",
        });
        LudoData data = backend.Services.GetRequiredService<LudoData>();
        long operatorId = (await data.Operators.CreateAsync("asha.ops", "hash", "secret"))!.Value;
        await data.Policy.SetModeAsync(ComplianceMode.ChipsOnly, operatorId, "test");
        await WindowedGame.RunAsync(display, backend, async game =>
        {
            await ScriptedAccount.SignInAsync(game.Driver, game.Client.Player, "9876530201");
            await data.Limits.SetAsync(game.Client.Player.User!.id, PlayerLimit.CoolOffUntil, backend.Clock!.GetUtcNow().AddHours(48).ToUnixTimeMilliseconds());
            game.Stage.Scenes.Load(LobbyScene.Name);
            await UntilShownAsync(game, ComplianceBanner.NodeName);
            // The service names the mode as the reason paid tables are closed: the mode's banner alone says so.
            await game.Driver.SettleAsync(2);
            Assert.False(game.Stage.Find(PlayResponsiblyFeature.NoticeName)!.ActiveSelf);
            await game.SaveAsync("lobby-mode-notice.png");
            AssertCoversBanners(game, ComplianceBanner.NodeName);

            // The delivery sweep pushes the mode to the signed-in players when it changed since its last round.
            LiveDelivery delivery = backend.Services.GetRequiredService<LiveDelivery>();
            await delivery.SweepAsync(CancellationToken.None);
            await data.Policy.SetModeAsync(ComplianceMode.Cash, operatorId, "switch");
            await delivery.SweepAsync(CancellationToken.None);
            await UntilShownAsync(game, PlayResponsiblyFeature.NoticeName);
            Assert.False(game.Stage.Find(ComplianceBanner.NodeName)!.ActiveSelf);
            Assert.StartsWith("You are taking a break from paid play until ", game.Stage.Find(PlayResponsiblyFeature.NoticeName + "/Text")!.Require<Label>().Text, StringComparison.Ordinal);
            await game.SaveAsync("lobby-break-notice.png");
            AssertCoversBanners(game, PlayResponsiblyFeature.NoticeName);
        });
    }

    private static Task UntilShownAsync(WindowedGame game, params string[] notices) => game.Driver.UntilAsync(
        () => notices.Append("HomeSliderScrollView").All(name => game.Stage.Find(name)?.ActiveInHierarchy == true), string.Join(", ", notices) + " and the home banners");

    /// <summary>Nothing of the home banners shows or takes a tap beside the notice: it spans them, and they lie beneath.</summary>
    private static void AssertCoversBanners(WindowedGame game, string name)
    {
        RectF banners = game.Stage.Find("HomeSliderScrollView")!.WorldBounds;
        Node notice = game.Stage.Find(name)!;
        Assert.Equal(banners, banners.Intersect(notice.WorldBounds));
        Assert.Same(notice.Child("Face"), HitTester.Hit(game.Stage, banners.Centre));
    }
}
