using Ludo.Client.Model;

namespace Ludo.Client.Tests.Net.Web;

/// <summary>
/// Tests that set the process-wide values (the service's base address and the held player, wallet and
/// settings) run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WebProcessValues
{
    public const string Name = "Web process-wide values";

    /// <summary>Points the endpoints at <paramref name="baseUrl"/> and forgets the held player, wallet and settings.</summary>
    public static void Reset(string baseUrl)
    {
        Constants.SiteUrl.BASE_URL = baseUrl;
        Application.user = null;
        Application.wallet = null;
        Application.gameSettingData = null;
    }
}
