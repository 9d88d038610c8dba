namespace Ludo.Client.Tests.Net.Web;

/// <summary>
/// Tests that set the process-wide values (the service's base address and the held player, wallet and
/// settings) run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WebProcessValues
{
    public const string Name = "Web process-wide values";
}
