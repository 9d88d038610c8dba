using Ludo.Client.Cashier.AddCash;
using Ludo.Client.Model;
using Ludo.Client.Platform;
using Ludo.Client.Ui.Dialogs;

namespace Ludo.Client.Scripted;

/// <summary>Adds cash through the game's own add-cash screen, as a scripted client does for its screenshot.</summary>
public static class ScriptedAddCash
{
    /// <summary>From the lobby's "+" to the add-cash screen with ₹100 from its preset and the service's split shown.</summary>
    public static async Task PreviewHundredAsync(ScriptDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        await driver.ClickAsync("AddCashButton");
        await driver.UntilAsync(() => AddCashView.On(driver.Stage)?.IsShowing == true, "the add-cash screen");
        await driver.ClickAsync("AddCashPreset100");
        await driver.UntilAsync(() => AddCashView.On(driver.Stage)?.preview is not null, "the split of the amount");
    }

    /// <summary>
    /// Presses Add Cash, pays with the stand-in UPI app and waits for the service to say the order is paid
    /// and for the new balance; the outcome message is closed and so is the screen.
    /// </summary>
    public static async Task PayAsync(ScriptDriver driver, PlayerState player)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(player);
        decimal before = player.Wallet?.totalAmount ?? 0m;
        await driver.ClickAsync("AddCashPayButton");
        await driver.UntilAsync(() => UpiChooser.On(driver.Stage)?.IsShowing == true, "the ways to pay");
        await driver.ClickAsync("UpiStandInRow");
        await driver.ClickAsync("StandInUpiPayButton");
        await driver.UntilAsync(() => MessageView.On(driver.Stage)?.IsShowing == true && player.Wallet?.totalAmount > before, "the paid order and the new balance");
        MessageView.On(driver.Stage)!.hide();
        await driver.UntilAsync(() => MessageView.On(driver.Stage)?.IsShowing != true, "the outcome message to close");
        AddCashView.On(driver.Stage)!.close();
    }
}
