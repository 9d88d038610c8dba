using Ludo.Client.Model;
using Ludo.Client.Net.Web;

namespace Ludo.Client.Tests.Net.Web;

/// <summary>
/// Tests that set the process-wide values (the service's base address, the held player, wallet and
/// settings, and the account calls' instance) run one at a time.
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
        ApiManager.Instance = null;
    }
}
