/*
 * Fetches the terms page from a service configured with three excluded states and checks how the
 * page names them.
 */
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Pages;

/// <summary>The terms name the states the money policy refuses, as the operator set them.</summary>
public sealed class TermsPageTests : ServiceUnderTest
{
    /// <summary>
    /// The states are given out of alphabetical order, while the page is expected to read Assam,
    /// Odisha and Telangana, so the test also pins the sorting.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> ExtraSettings { get; } = new Dictionary<string, string?>
    {
        ["Compliance:ExcludedStates:0"] = "Telangana",
        ["Compliance:ExcludedStates:1"] = "Assam",
        ["Compliance:ExcludedStates:2"] = "Odisha",
    };

    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    [Fact]
    public async Task The_terms_list_the_configured_excluded_states_and_no_other()
    {
        var page = await Http.GetStringAsync("terms-conditions.html");

        Assert.Contains("residents of Assam, Odisha and Telangana,", page, StringComparison.Ordinal);
        Assert.DoesNotContain("Karnataka,", page, StringComparison.Ordinal);
    }
}
