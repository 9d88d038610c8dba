/*
 * Holds fixed wording: the splash scene draws the tagline and loading text, and VersionGate passes
 * the update messages to its dialog; the maintenance message comes from the settings.
 */
namespace Ludo.Client.Account.Startup;

/// <summary>The messages of start-up and the version gate.</summary>
public static class StartupTexts
{
    public const string UpdateTitle = "Update?";
    public const string MaintenanceTitle = "Under Maintenance";
    public const string TooOld = "Your game is very old.\n Please update game for playing.";
    public const string UpdateAvailable = "New update is available.\nUpdate your game.";
    public const string Tagline = "Play Ludo. Win real cash.";
    public const string Loading = "Loading...";
}
