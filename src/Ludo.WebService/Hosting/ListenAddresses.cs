using System.Net;

namespace Ludo.WebService.Hosting;

/// <summary>What the addresses a host listens on say about who can reach it.</summary>
public static class ListenAddresses
{
    /// <summary>True when every address is a loopback one, so only this machine reaches the host.</summary>
    public static bool AllLoopback(IEnumerable<string> urls)
    {
        ArgumentNullException.ThrowIfNull(urls);
        return urls.All(IsLoopback);
    }

    private static bool IsLoopback(string url)
    {
        if (!Uri.TryCreate(url.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal),
            UriKind.Absolute, out var uri))
        {
            return false;
        }

        return uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address));
    }
}
