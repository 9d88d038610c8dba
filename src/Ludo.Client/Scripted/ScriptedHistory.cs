using Ludo.Client.FairPlay;
using Ludo.Client.Match.Board;
using Ludo.Client.MatchHistory;
using Ludo.Client.Settings;
using Ludo.Engine;

namespace Ludo.Client.Scripted;

/// <summary>Opens the match history from the settings sheet and replays its newest match, as a scripted client does for its screenshots.</summary>
public static class ScriptedHistory
{
    /// <summary>From the lobby's "Settings" tab to the history listing the player's matches, the sheet gone.</summary>
    public static async Task OpenAsync(ScriptDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        await driver.ClickAsync("SettingsTab");
        await driver.ClickAsync("MatchHistoryButton");
        await driver.UntilAsync(
            () => MatchHistoryView.On(driver.Stage) is { IsShowing: true, Matches.Count: > 0 } && SettingsSheet.On(driver.Stage)?.Node.ActiveSelf != true,
            "the match history");
    }

    /// <summary>Plays the newest match on the board at speed until its first token has moved.</summary>
    public static async Task WatchNewestAsync(ScriptDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        await driver.ClickAsync("Match0/WatchButton");
        await driver.UntilAsync(() => Find<HistoryReplayScene>(driver.Stage) is not null, "the replay");
        await driver.ClickAsync(HistoryReplayScene.NodeName + "/SpeedButton");
        await driver.UntilAsync(() => Find<BoardView>(driver.Stage)?.pinList.Any(p => p.currentPositon >= 0) == true, "the replay's first move");
    }

    /// <summary>Waits for the replayed match's result and the badge's verdict on it.</summary>
    public static Task UntilResultAsync(ScriptDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        return driver.UntilAsync(() => MatchWatcher.ShownResult(driver.Stage) is not null && Find<FairnessBadge>(driver.Stage)?.Fairness.Report is not null,
            "the replayed result");
    }

    private static T? Find<T>(Stage stage) where T : Engine.Nodes.Behaviour => stage.SceneRoot.FindBehaviours<T>().FirstOrDefault();
}
