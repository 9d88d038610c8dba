namespace Ludo.Client.Net.Web;

/// <summary>The settings of the web request layer, filled by the composition root.</summary>
public sealed record WebRequestSettings
{
    /// <summary>The web service's base address, ending with "/".</summary>
    public required string BaseUrl { get; init; }

    /// <summary>The app's version text, sent as "_version" on decorated addresses.</summary>
    public required string AppVersion { get; init; }

    /// <summary>The secret shared with the web service for the "Authorization" signature.</summary>
    public required string SignatureSecret { get; init; }

    /// <summary>The user's data folder; downloaded pictures are kept in its "image" folder.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The name of the running platform, sent as "_platform".</summary>
    public string PlatformName { get; init; } = CurrentPlatformName();

    /// <summary>
    /// The web service's public key as lower-case hexadecimal text. When set, a server certificate is
    /// accepted only when its public key equals it; when empty the platform's normal validation applies.
    /// </summary>
    public string? PinnedPublicKey { get; init; }

    /// <summary>How long one request may take before it fails with a timeout text; as long as a loader waits.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>The operating system's name: "Linux", "Windows", "macOS" or "FreeBSD".</summary>
    public static string CurrentPlatformName() =>
        OperatingSystem.IsLinux() ? "Linux"
        : OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsMacOS() ? "macOS"
        : OperatingSystem.IsFreeBSD() ? "FreeBSD"
        : "Unknown";
}
