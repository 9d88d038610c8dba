using Ludo.Client.Model;
using Ludo.Client.Net.Web;
using Ludo.Client.Platform;

namespace Ludo.Client.Services.Reports;

/// <summary>What a problem report is made of beyond the player's words: the signed requests, who is signed in, the device and the app.</summary>
public sealed class ReportContext
{
    public required Func<WebRequests?> Web { get; init; }

    public required PlayerState Player { get; init; }

    public required IDeviceInfo Device { get; init; }

    public required string AppVersion { get; init; }

    /// <summary>The app's data folder, where "logs.txt" is written before it is sent.</summary>
    public required string DataFolder { get; init; }
}

/// <summary>A match link that carries the board's tools: the problem report and, in developer builds, the dice picker.</summary>
public interface IBoardToolsLink
{
    ReportContext? Reports { get; }

    /// <summary>The build offers developer tools (the session's master flag).</summary>
    bool DeveloperBuild { get; }
}
