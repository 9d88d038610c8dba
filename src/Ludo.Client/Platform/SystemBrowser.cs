using System.Diagnostics;
using System.ComponentModel;

namespace Ludo.Client.Platform;

/// <summary>
/// Opens web pages in the system's browser. Only http and https addresses are opened, so a text from a
/// server can never start a program or open a local file.
/// </summary>
public static class SystemBrowser
{
    /// <summary>Opens <paramref name="address"/>; returns false (with nothing started) for any other kind of text or when no browser starts.</summary>
    public static bool Open(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return false;
        }

        var start = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? new ProcessStartInfo("xdg-open") { ArgumentList = { uri.AbsoluteUri } }
            : new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception)
        {
            return false;
        }
    }
}
