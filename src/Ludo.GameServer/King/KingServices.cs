using Ludo.Data.King;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Ludo.GameServer.King;

public static class KingServices
{
    /// <summary>The King room, its watch on the shared tables, and the "King" terms (shared with the web service).</summary>
    public static IServiceCollection AddKingRoom(this IServiceCollection services, IConfiguration configuration)
    {
        services.TryAddSingleton((configuration.GetSection(KingRules.Section).Get<KingRules>() ?? new KingRules()).Validated());
        services.AddSingleton<KingLobby>();
        services.AddHostedService<KingTableWatch>();
        return services;
    }
}
