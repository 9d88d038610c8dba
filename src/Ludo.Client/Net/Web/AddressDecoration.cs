namespace Ludo.Client.Net.Web;

/// <summary>Adds the app's version and platform to a web address as the "_version" and "_platform" parameters.</summary>
public static class AddressDecoration
{
    public static string Decorate(string url, string version, string platform)
    {
        ArgumentNullException.ThrowIfNull(url);
        var separator = url.Contains('?', StringComparison.Ordinal) ? "&" : "?";
        return url + separator + "_version=" + version + "&_platform=" + platform;
    }
}
