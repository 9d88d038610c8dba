using Ludo.Client.King;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine.UI;

namespace Ludo.Client.Scripted;

/// <summary>Opens the King tables and a table's room code through the lobby's screens, as a scripted client does for its screenshots.</summary>
public static class ScriptedKingTables
{
    /// <summary>From the lobby's King button to the list the server sent.</summary>
    public static async Task OpenListAsync(ScriptDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        await driver.ClickAsync("KingButton");
        await driver.UntilAsync(() => KingTablesView.On(driver.Stage) is { IsShowing: true } view && view.kingTableListItemModels.Count > 0
            && LoaderView.On(driver.Stage)?.IsShowing != true, "the King tables");
    }

    /// <summary>From the first listed table the player plays at to its room-code screen.</summary>
    public static async Task OpenRoomAsync(ScriptDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        KingTablesView view = KingTablesView.On(driver.Stage) ?? throw new InvalidOperationException("The King tables are not open.");
        var row = view.list.VisibleRows.Select(shown => shown.Row.GetBehaviour<KingTableRow>()!)
            .FirstOrDefault(row => row.Shown == KingTableRow.RowAction.View)
            ?? throw new InvalidOperationException("No listed King table is one the player plays at.");
        row.viewButton.GetBehaviour<Button>()!.Click();
        await driver.UntilAsync(() => KingTableDetailAndResultView.On(driver.Stage)?.IsShowing == true, "the table's room code");
    }
}
