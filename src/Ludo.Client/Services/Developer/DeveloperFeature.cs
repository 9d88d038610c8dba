/*
 * Adds a row to the settings sheet whose click closes the sheet and shows the developer screen for
 * the lobby beneath it.
 */
using Ludo.Client.Lobby;
using Ludo.Client.Settings;

namespace Ludo.Client.Services.Developer;

/// <summary>The settings sheet's "Developer settings" row opens the developer screen.</summary>
public static class DeveloperFeature
{
    public static void Register(SettingsRegistry settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Add(new SettingsEntry
        {
            Name = "DeveloperButton",
            Title = DeveloperTexts.SettingsRow,
            Order = 900,
            Click = Open,
        });
    }

    private static void Open(SettingsSheet sheet)
    {
        // Looked up before closing, so a sheet on a stage without a lobby throws while it is still
        // open.
        LobbyView lobby = LobbyView.On(sheet.Stage) ?? throw new InvalidOperationException("The settings sheet opens on the lobby.");
        sheet.Close();
        DeveloperView.show(DeveloperContext.Of(lobby));
    }
}
