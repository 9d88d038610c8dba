using Ludo.Client.Model;

namespace Ludo.Client.Account.Startup;

/// <summary>What the version dialog's buttons reach outside the screen: the browser, the package download and quitting.</summary>
public sealed class AppSettingActions
{
    /// <summary>The app's public share page, opened by Update when the settings name no package.</summary>
    public string ShareUrl { get; init; } = "";

    /// <summary>Opens an address in the system browser.</summary>
    public Action<string> OpenUrl { get; init; } = static _ => { };

    /// <summary>
    /// Downloads and installs the package at the given address inside the app; without one the address
    /// opens in the browser, which downloads it.
    /// </summary>
    public Action<string>? DownloadPackage { get; init; }

    /// <summary>The run's player state, whose settings name the package and the versions.</summary>
    public PlayerState Player { get; init; } = new();

    /// <summary>Ends the program at once.</summary>
    public Action Quit { get; init; } = static () => { };
}
