using Ludo.Data.Accounts;
using Ludo.Data.Compliance;
using Ludo.Data.Database;
using Ludo.Data.Tests.Support;
using Ludo.TestSupport;

namespace Ludo.Data.Tests.Compliance;

/// <summary>
/// Where a player is, for paid play: the declared state, unless a location fix heard since places the player; a fix
/// inside an excluded state, or so near one's coarse outline that its side cannot be told, closes paid play.
/// </summary>
public abstract class PlaceRuleTests : DataTestBase
{
    private const double CityFix = 50;

    public static TheoryData<string, string, double, double, double, string?> Places() => new()
    {
        // Well inside each excluded state, whatever the player declared.
        { "Hyderabad", "Delhi", 17.385, 78.487, CityFix, MoneyPolicy.ExcludedLocationRefusal },
        { "Warangal", "Delhi", 17.97, 79.59, CityFix, MoneyPolicy.ExcludedLocationRefusal },
        { "Vijayawada", "Delhi", 16.506, 80.648, CityFix, MoneyPolicy.ExcludedLocationRefusal },
        { "Tirupati", "Karnataka", 13.63, 79.42, CityFix, MoneyPolicy.ExcludedLocationRefusal },
        { "Guwahati", "Delhi", 26.18, 91.75, CityFix, MoneyPolicy.ExcludedLocationRefusal },
        { "Kohima", "Delhi", 25.67, 94.11, CityFix, MoneyPolicy.ExcludedLocationRefusal },
        { "Bhubaneswar", "West Bengal", 20.30, 85.82, CityFix, MoneyPolicy.ExcludedLocationRefusal },
        { "Gangtok", "West Bengal", 27.33, 88.61, CityFix, MoneyPolicy.ExcludedLocationRefusal },
        // The neighbours' cities, and a fix there outweighs an excluded state declared before it.
        { "Bengaluru", "Telangana", 12.9716, 77.5946, CityFix, null },
        { "Chennai", "Andhra Pradesh", 13.0827, 80.2707, CityFix, null },
        { "Kolkata", "Odisha", 22.5726, 88.3639, CityFix, null },
        { "Mumbai", "Delhi", 19.0760, 72.8777, CityFix, null },
        { "Delhi", "Assam", 28.6139, 77.2090, CityFix, null },
        { "Shillong", "Assam", 25.57, 91.88, CityFix, null },
        // Near a border the side is not told: Darjeeling lies a few km from Sikkim; Kolar is 24 km from the outline of
        // Andhra Pradesh, clear of the margin with a city fix but not with a fix good only to 15 km.
        { "Darjeeling", "West Bengal", 27.04, 88.26, CityFix, MoneyPolicy.ExcludedLocationRefusal },
        { "Kolar", "Karnataka", 13.14, 78.13, CityFix, null },
        { "Kolar, rough fix", "Karnataka", 13.14, 78.13, 15_000, MoneyPolicy.ExcludedLocationRefusal },
        // A fix that places the player in no state leaves the declared state to decide.
        { "Dubai", "Telangana", 25.20, 55.27, CityFix, MoneyPolicy.ExcludedStateRefusal },
        { "Dubai", "Delhi", 25.20, 55.27, CityFix, null },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public async Task A_fix_newer_than_the_declared_state_decides_and_near_an_excluded_border_counts_as_in_it(
        string place, string declared, double latitude, double longitude, double accuracyMetres, string? refusal)
    {
        long player = await PlayerFromAsync(declared);
        Clock.Advance(TimeSpan.FromMinutes(5));

        Assert.True(await Data.Locations.RecordAsync(player, latitude, longitude, accuracyMetres));

        Assert.True(refusal == await Data.Policy.StakeRefusalAsync(player), place);
        Assert.Equal(refusal, await Data.Policy.DepositRefusalAsync(player, 100_00));
    }

    [Theory]
    [InlineData("Telangana", MoneyPolicy.ExcludedStateRefusal)]
    [InlineData("Karnataka", null)]
    public async Task Without_a_fix_the_declared_state_alone_decides(string declared, string? refusal)
    {
        long player = await PlayerFromAsync(declared);

        Assert.Equal(refusal, await Data.Policy.StakeRefusalAsync(player));
    }

    [Fact]
    public async Task A_fix_that_names_no_place_on_earth_is_not_kept()
    {
        long player = await PlayerFromAsync("Telangana");

        Assert.False(await Data.Locations.RecordAsync(player, double.NaN, 78.4, CityFix));
        Assert.False(await Data.Locations.RecordAsync(player, 17.4, 200, CityFix));
        Assert.Equal(MoneyPolicy.ExcludedStateRefusal, await Data.Policy.StakeRefusalAsync(player));
    }

    private async Task<long> PlayerFromAsync(string state) =>
        (await Data.Database.WriteAsync(session => Data.Players.CreateAsync(session, new PlayerAccount { UserName = "p-" + Guid.NewGuid().ToString("N"), State = state }))).Id;
}

public sealed class PlaceRuleOnSqlite : PlaceRuleTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => Task.FromResult(SqliteOptions());
}

[Collection(PostgresGroup.Name)]
public sealed class PlaceRuleOnPostgres(PostgresCluster cluster) : PlaceRuleTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => PostgresOptions(cluster);
}
