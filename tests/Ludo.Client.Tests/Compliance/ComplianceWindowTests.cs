using Ludo.Client.Compliance;
using Ludo.Client.Scripted;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Tests.Support;
using Ludo.Data;
using Ludo.Data.Compliance;
using Ludo.Engine;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.TestSupport;

using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Client.Tests.Compliance;

/// <summary>The chips-only banner on a lobby that also shows the home banners, in a real window.</summary>
[Collection(nameof(DesktopWindows))]
public sealed class ComplianceWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [Fact]
    public async Task The_modes_banner_takes_the_home_banners_place_whole_instead_of_lying_half_over_them()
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
            await game.Driver.UntilAsync(
                () => game.Stage.Find(ComplianceBanner.NodeName)?.ActiveInHierarchy == true && game.Stage.Find("HomeSliderScrollView")?.ActiveInHierarchy == true,
                "the modes banner and the home banners");
            await game.SaveAsync("compliance-banner-with-home-banners.png");
            // The modes banner stands in the home banners' place, whole: nothing of them shows or takes a tap beside it.
            Node banner = game.Stage.Find(ComplianceBanner.NodeName)!;
            RectF banners = game.Stage.Find("HomeSliderScrollView")!.WorldBounds;
            Assert.Equal(banners, banners.Intersect(banner.WorldBounds));
            Assert.Same(banner.Child("Face"), HitTester.Hit(game.Stage, banners.Centre));
        });
    }
}
