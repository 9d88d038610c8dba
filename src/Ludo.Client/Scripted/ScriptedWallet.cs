using System.Globalization;

using Ludo.Client.Cashier;
using Ludo.Client.Cashier.Withdrawals;
using Ludo.Client.Model;
using Ludo.Client.Ui.Dialogs;

namespace Ludo.Client.Scripted;

/// <summary>Opens the wallet and the withdrawal preview through the lobby's screens, as a scripted client does for its screenshots.</summary>
public static class ScriptedWallet
{
    /// <summary>From the lobby's "Wallet" tab to the wallet screen with the player's balances.</summary>
    public static async Task OpenWalletAsync(ScriptDriver driver, PlayerState player)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(player);
        await driver.ClickAsync("WalletTab");
        await driver.UntilAsync(() => WalletView.On(driver.Stage)?.IsShowing == true && player.Wallet is not null, "the wallet screen");
    }

    /// <summary>
    /// From the wallet's Withdraw button to the withdrawal screen previewing the whole withdrawable cash (at
    /// most the largest withdrawal) once the service's figures arrived.
    /// </summary>
    public static async Task PreviewWithdrawalAsync(ScriptDriver driver, PlayerState player)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(player);
        await driver.ClickAsync("WalletWithdrawButton");
        await driver.UntilAsync(() => WithdrawalView.On(driver.Stage)?.IsShowing == true && LoaderView.On(driver.Stage)?.IsShowing != true, "the withdrawal screen");
        decimal amount = Math.Min(player.Wallet!.cashAmount, WithdrawalTexts.MaxWithdrawal);
        await driver.TypeIntoAsync("WithdrawAmountInput", amount.ToString(CultureInfo.InvariantCulture));
    }
}
