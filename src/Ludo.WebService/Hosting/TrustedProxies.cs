using System.Net;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.WebService.Hosting;

/// <summary>
/// The client address and scheme behind a TLS proxy: "X-Forwarded-For" and "X-Forwarded-Proto" are believed only from
/// the addresses under "WebService:TrustedProxies" (an address, or a network such as "10.0.0.0/24" for a load balancer
/// with several), so every player has an own rate-limit bucket behind the proxy and nobody else can pick one by sending
/// the header. Without a configured proxy the headers are ignored.
/// </summary>
internal static class TrustedProxies
{
    public static IServiceCollection AddTrustedProxies(this IServiceCollection services, IConfiguration configuration)
    {
        var proxies = configuration.GetSection(WebServiceOptions.Section + ":" + nameof(WebServiceOptions.TrustedProxies)).Get<string[]>() ?? [];
        services.Configure<ForwardedHeadersOptions>(options =>
        {
            options.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            // The defaults trust loopback; only what is configured is trusted here.
            options.KnownProxies.Clear();
            options.KnownIPNetworks.Clear();
            options.ForwardLimit = 1;
            foreach (var proxy in proxies.Select(entry => entry.Trim()))
            {
                if (proxy.Contains('/', StringComparison.Ordinal))
                {
                    options.KnownIPNetworks.Add(System.Net.IPNetwork.Parse(proxy));
                }
                else
                {
                    options.KnownProxies.Add(IPAddress.Parse(proxy));
                }
            }
        });
        return services;
    }
}
