using Ludo.WebService.ChipShop.Local;

using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Ludo.WebService.ChipShop;

public static class ChipShopServices
{
    /// <summary>The chip packs and the store "ChipShop:Store" names; only the local stand-in store exists so far.</summary>
    public static IServiceCollection AddChipShop(this IServiceCollection services, IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        services.AddOptions<ChipShopOptions>().Bind(configuration.GetSection(ChipShopOptions.Section));
        var store = configuration[ChipShopOptions.Section + ":Store"]?.Trim().ToLowerInvariant();
        if (store is not (null or "" or ChipShopOptions.LocalStoreName))
        {
            throw new InvalidOperationException("ChipShop:Store is local, not '" + store + "'.");
        }

        services.TryAddSingleton<LocalStore>();
        services.TryAddSingleton<IStoreVerifier>(provider => provider.GetRequiredService<LocalStore>());
        return services;
    }
}
