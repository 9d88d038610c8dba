using Ludo.Client.Account.SignIn;
using Ludo.Client.Match.Board;
using Ludo.Client.Scripted;
using Ludo.Engine.UI;

namespace Ludo.Desktop;

// What a new player meets, saved for a look: the sign-up's state list scrolled to its end, and a Timer match's clock.
internal sealed partial class DesktopScript
{
    // How long the Timer match's clock runs before the window is saved.
    private const double ClockRunSeconds = 10;

    /// <summary>Opens the state list, wheels it to its end, saves the window and picks the last state.</summary>
    private async Task SaveStateListAsync(ReferralView referral, string path)
    {
        await _driver.ClickAsync("StateDropdown");
        await _driver.UntilAsync(() => referral.stateDropdown.OpenList is not null, "the state list");
        _driver.Stage.Input.SendScroll(referral.stateDropdown.OpenList!.Node.WorldCentre, -40);
        await _driver.SettleAsync(ResultSettleSeconds);
        await SaveWindowAsync(path);
        await _driver.ClickAsync("Option " + (referral.stateDropdown.Options.Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Plays the first Timer table, lets its clock run ten seconds from the start, reports it and saves the window.</summary>
    private async Task SaveTimerClockAsync(string path)
    {
        var joined = await ScriptedTable.JoinFirstTableAsync(_driver, "TimerButton", table => ScriptReport.Write(ScriptReport.Table, ScriptedTable.Describe(table)));
        ScriptReport.Write(ScriptReport.Room, joined.Room);
        await _driver.UntilAsync(() => BoardView.On(_driver.Stage) is { isInitGameArraive: true }, "the Timer match's start", s_matchPatience);
        await _driver.SettleAsync(ClockRunSeconds);
        ScriptReport.Write(ScriptReport.Clock, _driver.Stage.Find("ClockPanel/GameTimer")?.GetBehaviour<Label>()?.Text ?? "");
        await SaveWindowAsync(path);
    }
}
