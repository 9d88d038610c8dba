using Ludo.WebService.ChipShop.Local;
using Ludo.WebService.Hosting;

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

    /// <summary>
    /// Closes the local stand-in store, which signs a receipt for any signed-in player without taking money, on a
    /// host that serves other machines (<paramref name="listenAddresses"/> not all loopback) outside development,
    /// unless the operator allows it with "ChipShop:AllowLocalStore". The rest of the service runs as usual; only
    /// chip purchases are refused there.
    /// </summary>
    public static void CloseLocalStoreOutsideLocalUse(IConfiguration configuration, bool development, IEnumerable<string> listenAddresses)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var options = configuration.GetSection(ChipShopOptions.Section).Get<ChipShopOptions>() ?? new ChipShopOptions();
        if (!development && !options.AllowLocalStore && !ListenAddresses.AllLoopback(listenAddresses))
        {
            configuration[ChipShopOptions.Section + ":" + nameof(ChipShopOptions.LocalStoreClosed)] = "true";
        }
    }
}
