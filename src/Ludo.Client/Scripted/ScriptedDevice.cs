using Ludo.Client.Services.Developer;
using Ludo.Client.Services.Support;
using Ludo.Client.Settings;

namespace Ludo.Client.Scripted;

/// <summary>Opens the support chat and the developer screen through the lobby, as a scripted client does for its screenshots.</summary>
public static class ScriptedDevice
{
    /// <summary>From the lobby's "Support" tab to the chat, where <paramref name="line"/> is sent and shown once the server echoes it.</summary>
    public static async Task SendSupportLineAsync(ScriptDriver driver, string line)
    {
        ArgumentNullException.ThrowIfNull(driver);
        await driver.ClickAsync("SupportTab");
        await driver.UntilAsync(() => SupportChatView.On(driver.Stage)?.IsShowing == true, "the support chat");
        int shown = SupportChatView.On(driver.Stage)!.chatModels.Count;
        await driver.TypeIntoAsync("SupportChatInput", line);
        await driver.ClickAsync("SupportChatSendButton");
        await driver.UntilAsync(() => SupportChatView.On(driver.Stage)!.chatModels.Count > shown, "the line sent to support");
    }

    /// <summary>From the lobby's "Settings" tab and its developer row to the developer screen.</summary>
    public static async Task OpenDeveloperAsync(ScriptDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        await driver.ClickAsync("SettingsTab");
        await driver.UntilAsync(() => SettingsSheet.On(driver.Stage)?.Node.ActiveSelf == true, "the settings sheet");
        await driver.SettleAsync(0.5);
        await driver.ClickAsync("SettingsSheet/Card/DeveloperButton");
        await driver.UntilAsync(() => DeveloperView.On(driver.Stage)?.IsShowing == true, "the developer screen");
    }
}
