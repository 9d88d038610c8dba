/*
 * Checks the built-in outlines with known coordinates: At must name the state holding a point, or
 * give null for one outside India, and Near must list the states a margin around the point
 * touches. Parse is fed broken outline text. No database is needed.
 */
using Ludo.Data.Compliance;

namespace Ludo.Data.Tests.Compliance;

/// <summary>The built-in outlines name the states players register from and place their capitals.</summary>
public sealed class StateLocatorTests
{
    [Theory]
    [InlineData("Andhra Pradesh", 16.51, 80.52)]
    [InlineData("Assam", 26.14, 91.79)]
    [InlineData("Nagaland", 25.67, 94.11)]
    [InlineData("Odisha", 20.30, 85.82)]
    [InlineData("Sikkim", 27.33, 88.61)]
    [InlineData("Telangana", 17.385, 78.487)]
    [InlineData("Karnataka", 12.97, 77.59)]
    [InlineData("Tamil Nadu", 13.08, 80.27)]
    [InlineData("West Bengal", 22.57, 88.36)]
    [InlineData("Maharashtra", 19.08, 72.88)]
    [InlineData("Bihar", 25.60, 85.14)]
    [InlineData("Uttar Pradesh", 26.85, 80.95)]
    [InlineData("Kerala", 8.52, 76.94)]
    [InlineData(null, 25.20, 55.27)]
    public void A_capital_is_in_its_state(string? state, double latitude, double longitude)
    {
        Assert.Equal(state, StateLocator.India.At(latitude, longitude));
    }

    [Fact]
    public void A_margin_reaches_the_states_across_a_border_and_only_those()
    {
        // Darjeeling, in West Bengal a few km below Sikkim.
        Assert.Equal(["West Bengal"], StateLocator.India.Near(27.04, 88.26, 0).Order());
        // Margin 0 gave only the state the point lies in; 15 brings in its neighbour too. Order()
        // sorts the names, so the result order of Near does not matter.
        Assert.Equal(["Sikkim", "West Bengal"], StateLocator.India.Near(27.04, 88.26, 15).Order());
    }

    [Fact]
    public void A_malformed_outline_is_refused()
    {
        // The second point lacks its longitude.
        Assert.Throws<FormatException>(() => StateLocator.Parse("Goa: 15.75,73.65 15.80"));
        // Both points are complete; the trailing word is not a point.
        Assert.Throws<FormatException>(() => StateLocator.Parse("Goa: 15.75,73.65 15.80,74.10 north"));
    }
}
