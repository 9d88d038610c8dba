using Ludo.Client.Net.Realtime;
using Ludo.Client.Net.Web;
using Ludo.Client.Platform;

namespace Ludo.Client.Account.Startup;

/// <summary>How the program runs the game: where its data lives, which servers it talks to, and what it reaches outside the window.</summary>
public sealed record GameClientOptions
{
    /// <summary>The player's data folder (preferences, picture cache, device identifier).</summary>
    public required string DataFolder { get; init; }

    /// <summary>Server addresses, layers and the request secret.</summary>
    public ServerSettings Server { get; init; } = new();

    /// <summary>The running app's version text, a decimal number such as "1.0".</summary>
    public string AppVersion { get; init; } = "1.0";

    /// <summary>
    /// Set when the web service runs inside this program: its SMS outbox file, from which the sign-in
    /// screens fill the OTP and which they name to the player.
    /// </summary>
    public string? EmbeddedSmsOutbox { get; init; }

    /// <summary>Completes when the servers this program starts itself are serving; null when it starts none.</summary>
    public Task? BackendReady { get; init; }

    /// <summary>The position the desktop reports as its location.</summary>
    public LocationSetting Location { get; init; } = new();

    /// <summary>Key and salt of the enciphered cache entries in the preference store.</summary>
    public StoredDataCipherSettings StoredDataCipher { get; init; } = StoredDataCipherSettings.Development;

    /// <summary>The app's public share page, which the update button opens when no package is published.</summary>
    public string ShareUrl { get; init; } = "";

    /// <summary>Opens a web page in the system browser.</summary>
    public Action<string> OpenUrl { get; init; } = static _ => { };

    /// <summary>Ends the program (exit dialog, forced update dismissed).</summary>
    public Action Quit { get; init; } = static () => { };

    /// <summary>Ends the program and starts it again (the developer screen's saved addresses); null: only ends it.</summary>
    public Action? Restart { get; init; }

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public IVibrator Vibrator { get; init; } = new DesktopVibrator();

    /// <summary>Takes the screenshot a share attaches; without it a share sends its text only.</summary>
    public IScreenCapture? ScreenCapture { get; init; }
}
