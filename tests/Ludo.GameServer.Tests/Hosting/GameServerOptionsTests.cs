/*
 * Binds options from in-memory settings and compares the lists that result, once with lists
 * configured and once without.
 */
using Microsoft.Extensions.Configuration;

namespace Ludo.GameServer.Tests.Hosting;

/// <summary>The operator's lists in the settings replace the built-in ones, and without them the built-in ones stand.</summary>
public sealed class GameServerOptionsTests
{
    private static GameServerOptions Bind(params (string Key, string Value)[] settings) =>
        GameServerOptions.From(new ConfigurationBuilder()
            .AddInMemoryCollection(settings.Select(s => new KeyValuePair<string, string?>("GameServer:" + s.Key, s.Value)))
            .Build());

    [Fact]
    public void Configured_fees_and_bonus_ladder_replace_the_built_in_lists()
    {
        // The configuration binder by default appends to a collection that already has values, so
        // exact equality with 2 and 7.5 also proves that no built-in fee is left.
        GameServerOptions options = Bind(("EntryFees:0", "2"), ("EntryFees:1", "7.5"), ("DailyBonus:0", "9"), ("TcpPort", "9001"));

        Assert.Equal([2m, 7.5m], options.EntryFees);
        Assert.Equal([9m], options.DailyBonus);
        Assert.Equal(9001, options.TcpPort);
    }

    [Fact]
    public void Without_lists_in_the_settings_the_built_in_ones_stand()
    {
        GameServerOptions options = Bind(("TcpPort", "9001"));

        // Comparing with a fresh instance keeps the test valid when the built-in values change.
        Assert.Equal(new GameServerOptions().EntryFees, options.EntryFees);
        Assert.Equal(new GameServerOptions().DailyBonus, options.DailyBonus);
    }
}
