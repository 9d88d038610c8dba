using Ludo.Client.Model;
using Ludo.Client.Rewards.DailyBonus;
using Ludo.Client.Rewards.Spinner;
using Ludo.Client.Rewards.Tickets;

namespace Ludo.Client.Scripted;

/// <summary>The day's rewards through the lobby's own pop-ups, as a scripted client does for its screenshots.</summary>
public static class ScriptedRewards
{
    /// <summary>Waits for the ladder the lobby opens once the game server offers the day's bonus.</summary>
    public static Task LadderAsync(ScriptDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        return driver.UntilAsync(() => DailyBonusView.On(driver.Stage)?.IsShowing == true, "the daily bonus ladder");
    }

    /// <summary>Claims today's step and waits for the ladder to close and the bonus to reach the balance.</summary>
    public static async Task ClaimBonusAsync(ScriptDriver driver, PlayerState player)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(player);
        decimal before = player.Wallet?.totalAmount ?? 0m;
        await driver.ClickAsync("DailyBonusClaimButton");
        await driver.UntilAsync(() => DailyBonusView.On(driver.Stage)?.IsShowing != true && player.Wallet?.totalAmount > before, "the claimed bonus");
    }

    /// <summary>Waits for the wheel the lobby opens after the ladder and presses Spin.</summary>
    public static async Task SpinAsync(ScriptDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        await driver.UntilAsync(() => DailySpinnerView.On(driver.Stage)?.IsShowing == true, "the daily wheel");
        await driver.ClickAsync("SpinnerSpinButton");
    }

    /// <summary>Waits for the spin's claim to be answered, then closes the wheel and any cashback announcement.</summary>
    public static async Task FinishSpinAsync(ScriptDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        DailySpinnerView spinner = DailySpinnerView.On(driver.Stage)!;
        await driver.UntilAsync(() => spinner.claim is not null, "the spin's claim");
        await driver.SettleAsync(DailySpinnerView.BadgeSeconds + 0.5);
        ClaimCashbackView.On(driver.Stage)?.Node.SetActive(false);
        spinner.Node.SetActive(false);
    }

    /// <summary>Opens the ticket screen from the lobby's lottery bar once the lottery information is held.</summary>
    public static async Task OpenLotteryAsync(ScriptDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        await driver.UntilAsync(() => LotterySliderInfo.On(driver.Stage)?.lotteryInfo is not null, "the day's lottery");
        await driver.ClickAsync(LotterySliderInfo.NodeName);
        await driver.UntilAsync(() => LotteryView.On(driver.Stage)?.IsShowing == true, "the lottery screen");
    }
}
