/*
 * Registers one checked set of rules for injection and a hosted service that starts with the host.
 */
using Ludo.Data.King;

using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Ludo.WebService.King;

public static class KingServices
{
    /// <summary>The "King" terms (shared with the game server) and the deadline sweep.</summary>
    public static IServiceCollection AddKing(this IServiceCollection services, IConfiguration configuration)
    {
        // A missing section falls back to default rules, and Validated runs here during
        // registration, not on first use.
        services.TryAddSingleton((configuration.GetSection(KingRules.Section).Get<KingRules>() ?? new KingRules()).Validated());
        services.AddHostedService<KingDeadlines>();
        return services;
    }
}
