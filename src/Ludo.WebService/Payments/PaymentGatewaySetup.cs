using Ludo.WebService.Hosting;
using Ludo.WebService.Payments.Local;
using Ludo.WebService.Payments.Provider;

using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Payments;

/// <summary>
/// Picks the payment gateway from "Payments:Gateway" ("local", the default, or "provider") and refuses
/// a host that would take deposits from other machines through the local stand-in, unless the operator
/// allows it with "Payments:AllowLocalGateway".
/// </summary>
public static class PaymentGatewaySetup
{
    public static IServiceCollection AddPaymentGateway(this IServiceCollection services, IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        services.AddOptions<PaymentOptions>().Bind(configuration.GetSection(PaymentOptions.Section));
        services.TryAddSingleton<DepositSettlement>();
        var name = configuration[PaymentOptions.Section + ":Gateway"]?.Trim().ToLowerInvariant();
        switch (name)
        {
            case null or "" or PaymentOptions.LocalGatewayName:
                services.TryAddSingleton<IPaymentGateway, LocalPaymentGateway>();
                break;
            case PaymentOptions.ProviderGatewayName:
                services.AddHttpClient(ProviderGateway.ClientName, (provider, http) =>
                    http.Timeout = TimeSpan.FromSeconds(provider.GetRequiredService<IOptions<PaymentOptions>>().Value.Provider.TimeoutSeconds));
                services.TryAddSingleton<IPaymentGateway, ProviderGateway>();
                break;
            default:
                throw new InvalidOperationException("Payments:Gateway is local or provider, not '" + name + "'.");
        }

        return services;
    }

    /// <summary>
    /// Throws when the host would serve other machines (<paramref name="listenAddresses"/> not all
    /// loopback) outside development with the local stand-in gateway, whose Pay button takes no real
    /// money, and the operator has not allowed that explicitly.
    /// </summary>
    public static void EnsureRealGatewayOutsideLocalUse(IConfiguration configuration, bool development, IEnumerable<string> listenAddresses)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        ArgumentNullException.ThrowIfNull(listenAddresses);
        var options = configuration.GetSection(PaymentOptions.Section).Get<PaymentOptions>() ?? new PaymentOptions();
        var local = (options.Gateway ?? "").Trim().ToLowerInvariant() is "" or PaymentOptions.LocalGatewayName;
        if (!local || development || options.AllowLocalGateway || ListenAddresses.AllLoopback(listenAddresses))
        {
            return;
        }

        throw new InvalidOperationException(
            "The local payment gateway takes no real money and would credit any deposit; this host serves other machines. "
            + "Set Payments:Gateway to provider (with Payments:Provider settings), or Payments:AllowLocalGateway to true to run it anyway.");
    }
}
