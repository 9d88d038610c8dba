using System.Net;

using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Hosting;

/// <summary>
/// The address players reach the service at, under which pictures, payment and mail links are made. It is
/// "WebService:PublicAddress"; a caller's Host header is believed only when it names this machine (a local run), so
/// nobody can make the service hand out links to another site.
/// </summary>
public static class PublicAddress
{
    /// <summary>The service's public base address, ending in "/".</summary>
    /// <exception cref="InvalidOperationException">None is configured and the call did not come to a loopback host.</exception>
    public static Uri Of(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var configured = request.HttpContext.RequestServices.GetRequiredService<IOptionsMonitor<WebServiceOptions>>().CurrentValue.PublicAddress;
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return new Uri(configured.Trim().TrimEnd('/') + "/", UriKind.Absolute);
        }

        if (IsLoopback(request.Host.Host))
        {
            return new Uri(request.Scheme + "://" + request.Host + request.PathBase + "/", UriKind.Absolute);
        }

        throw new InvalidOperationException("Set WebService:PublicAddress to the address players reach the service at.");
    }

    /// <summary>
    /// Where a redirect may go: <paramref name="target"/> read as an address relative to the public one, when it stays on
    /// it (same scheme, host and port after parsing, so a TAB, a backslash or "//" cannot turn it into another site);
    /// otherwise <paramref name="fallback"/>. The answer is the parsed path and query, never the text as given.
    /// </summary>
    public static string LocalTarget(HttpRequest request, string? target, string fallback)
    {
        if (string.IsNullOrEmpty(target) || target.Any(c => char.IsControl(c) || char.IsWhiteSpace(c) || c == '\\'))
        {
            return fallback;
        }

        var home = Of(request);
        if (!Uri.TryCreate(home, target, out var resolved)
            || !string.Equals(resolved.GetLeftPart(UriPartial.Authority), home.GetLeftPart(UriPartial.Authority), StringComparison.OrdinalIgnoreCase))
        {
            return fallback;
        }

        var local = resolved.PathAndQuery;
        return local.StartsWith('/') && !local.StartsWith("//", StringComparison.Ordinal) ? local : fallback;
    }

    private static bool IsLoopback(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || (IPAddress.TryParse(host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address));
}
