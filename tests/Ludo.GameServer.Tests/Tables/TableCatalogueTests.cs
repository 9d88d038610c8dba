/*
 * Builds catalogues of different sizes from generated entry fees and checks the table ids they
 * hand out. Small catalogues are compared with an explicit id formula, larger ones for uniqueness,
 * lookup and ids that stay put when fees are appended.
 */
using Ludo.GameServer.Tables;
using Ludo.Protocol.MatchRecords;

namespace Ludo.GameServer.Tests.Tables;

/// <summary>Table ids: unique in any catalogue, found again by lookup, and the ids clients and journals already hold.</summary>
public sealed class TableCatalogueTests
{
    /// <summary>
    /// Fees are the whole numbers 1 to the given count, so a fee's value is also its place in the
    /// list.
    /// </summary>
    private static TableCatalogue Catalogue(int fees) =>
        new(new GameServerOptions { EntryFees = [.. Enumerable.Range(1, fees).Select(f => (decimal)f)] });

    private static (int SubType, GameType Currency, int Seats, float Fee) KindOf(Game table) =>
        (table.GameSubType, table.GameType, table.MaxPlayer, table.MinAmount);

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(21)]
    [InlineData(81)]
    [InlineData(1000)]
    [InlineData(7000)]
    public void Every_table_has_its_own_id_and_the_lookup_returns_that_table(int fees)
    {
        TableCatalogue catalogue = Catalogue(fees);

        Assert.Equal(16 * fees, catalogue.All.Select(t => t.Id).Distinct().Count());
        Assert.All(catalogue.All, table => Assert.Same(table, catalogue.Find(table.Id)));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(20)]
    public void Catalogues_of_up_to_twenty_fees_keep_the_ids_made_of_sub_type_currency_seats_and_fee_place(int fees)
    {
        decimal[] feeList = [.. Enumerable.Range(1, fees).Select(f => 5m * f)];

        // The fee's place is added to ten times the seats and may carry into the tens: 2 seats and
        // the twentieth fee give 20 + 20 = 40.
        Assert.All(new TableCatalogue(new GameServerOptions { EntryFees = feeList }).All, table => Assert.Equal(
            (table.GameSubType * 1000) + ((int)table.GameType * 100) + (table.MaxPlayer * 10) + Array.IndexOf(feeList, (decimal)table.MinAmount) + 1,
            table.Id));
    }

    [Fact]
    public void A_fee_added_at_the_end_changes_no_table_id()
    {
        // ToDictionary throws on a repeated key, so this also needs each combination of sub type,
        // currency, seats and fee to occur once.
        Dictionary<(int, GameType, int, float), int> before = Catalogue(900).All.ToDictionary(KindOf, t => t.Id);

        Assert.All(Catalogue(1500).All.Where(t => t.MinAmount <= 900), table => Assert.Equal(before[KindOf(table)], table.Id));
    }

    [Fact]
    public void A_lookup_of_an_id_no_table_has_finds_nothing()
    {
        // With five fees the last digit of an id runs from 1 to 5, so none can be 30.
        Assert.Null(Catalogue(5).Find(30));
    }

    [Fact]
    public void More_fees_than_the_ids_have_room_for_are_refused()
    {
        Assert.Throws<ArgumentException>(() => Catalogue(TableCatalogue.MaxFees + 1));
    }
}
