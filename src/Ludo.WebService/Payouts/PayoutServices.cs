/*
 * Registers the payout options, one IPayoutProvider and the background dispatcher, failing at
 * startup on an unknown provider name.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Ludo.WebService.Payouts;

public static class PayoutServices
{
    /// <summary>The payout provider "Payouts:Provider" names ("local", the default, or "gateway") and the dispatcher that drives it.</summary>
    public static IServiceCollection AddPayouts(this IServiceCollection services, IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        services.AddOptions<PayoutOptions>().Bind(configuration.GetSection(PayoutOptions.Section));
        // Read straight from the configuration because the choice is made while services are still
        // being registered; " Gateway " selects the gateway, and a blank value counts as local.
        switch (configuration[PayoutOptions.Section + ":Provider"]?.Trim().ToLowerInvariant())
        {
            case null or "" or "local":
                services.TryAddSingleton<IPayoutProvider, LocalPayoutProvider>();
                break;
            case "gateway":
                services.AddHttpClient<IPayoutProvider, GatewayPayoutProvider>();
                break;
            default:
                throw new InvalidOperationException("Payouts:Provider is local or gateway.");
        }

        services.TryAddSingleton<PayoutDispatcher>();
        // Resolves the singleton registered above, so the instance the host runs is the one other
        // code gets when it asks for a PayoutDispatcher.
        services.AddHostedService(provider => provider.GetRequiredService<PayoutDispatcher>());
        return services;
    }
}
