using Ludo.Client.Challenges;
using Ludo.Client.Match.Board;
using Ludo.Client.OpenTables;
using Ludo.Client.Lobby;
using Ludo.Client.Platform;
using Ludo.Client.Ui.Dialogs;
using Ludo.Protocol.MatchRecords.ListRooms;

namespace Ludo.Client.Scripted;

/// <summary>
/// The challenge and open-table screens played through their controls, as a scripted client and the tests do:
/// opening them (allowing the location question when it is asked), posting a challenge, and accepting one.
/// </summary>
public static class ScriptedChallenge
{
    private const string Create = BetChoicePanel.NodeName + "/Card/CreateView";

    /// <summary>From the lobby's Challenge card to the challenge screen.</summary>
    public static async Task OpenAsync(ScriptDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        await driver.ClickAsync("ChallengeButton");
        await AllowLocationUntilAsync(driver, () => BetChoicePanel.On(driver.Stage)?.IsShowing == true, "the challenge screen");
    }

    /// <summary>
    /// To the open-table screen by the lobby's entry (its button shows only on developer builds, so the entry is
    /// run directly when it is hidden).
    /// </summary>
    public static async Task OpenTablesAsync(ScriptDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        LobbyView lobby = LobbyView.On(driver.Stage) ?? throw new InvalidOperationException("No lobby is shown.");
        if (lobby.openTableButton.IsLive)
        {
            await driver.ClickAsync("OpenTableButton");
        }
        else
        {
            OpenTablePanel.Open(lobby);
        }

        await AllowLocationUntilAsync(driver, () => OpenTablePanel.On(driver.Stage)?.IsShowing == true, "the open-table screen");
    }

    /// <summary>Types <paramref name="amount"/>, posts it and waits for the server to list it; gives its id.</summary>
    public static async Task<int> PostAsync(ScriptDriver driver, string amount)
    {
        ArgumentNullException.ThrowIfNull(driver);
        BetChoicePanel panel = BetChoicePanel.On(driver.Stage) ?? throw new InvalidOperationException("The challenge screen is not built.");
        int before = panel.betChoices.Count(panel.IsOwn);
        if (!panel.createView.ActiveSelf)
        {
            await driver.ClickAsync(BetChoicePanel.NodeName + "/Card/NewBattleButton");
        }

        panel.amountInput.Text = amount;
        await driver.ClickAsync(Create + "/CreateBattleButton");
        await driver.UntilAsync(() => panel.betChoices.Count(panel.IsOwn) > before, "the posted challenge in the list");
        return panel.betChoices.First(panel.IsOwn).Game!.Id;
    }

    /// <summary>Waits until another player's challenge shows in the list; gives it.</summary>
    public static async Task<BetChoice> WaitForOtherAsync(ScriptDriver driver, TimeSpan patience)
    {
        ArgumentNullException.ThrowIfNull(driver);
        await driver.UntilAsync(() => OtherRow(driver) is not null, "another player's challenge", patience);
        return OtherRow(driver)!.Challenge!;
    }

    /// <summary>Presses Play on the row of another player's challenge and waits for the board.</summary>
    public static async Task AcceptAsync(ScriptDriver driver, TimeSpan patience)
    {
        ArgumentNullException.ThrowIfNull(driver);
        BetChoiceRow row = OtherRow(driver) ?? throw new InvalidOperationException("No other player's challenge is listed.");
        await driver.ClickAsync(row.Node.Path + "/Other/Play");
        await WaitForBoardAsync(driver, patience);
    }

    private static BetChoiceRow? OtherRow(ScriptDriver driver) =>
        BetChoicePanel.On(driver.Stage)?.list.Node.FindBehaviours<BetChoiceRow>()
            .FirstOrDefault(r => r.Node.ActiveInHierarchy && r.Node.Child("Other")!.ActiveSelf);

    /// <summary>Waits until the board of an accepted challenge shows.</summary>
    public static Task WaitForBoardAsync(ScriptDriver driver, TimeSpan patience)
    {
        ArgumentNullException.ThrowIfNull(driver);
        return driver.UntilAsync(() => driver.Stage.Scenes.Current == BoardScene.Name, "the board", patience);
    }

    /// <summary>
    /// Lets frames run until <paramref name="done"/> holds and no question covers the screen, answering the desktop's
    /// location question with Allow.
    /// </summary>
    private static Task AllowLocationUntilAsync(ScriptDriver driver, Func<bool> done, string what)
    {
        bool answered = false;
        return driver.UntilAsync(() =>
        {
            ConfirmView? question = ConfirmView.On(driver.Stage);
            if (!answered && question is { IsShowing: true, positiveAction: { } allow } && question.titleText.Text == ConfirmPermissionPrompt.Title)
            {
                answered = true;
                allow();
            }

            return done() && question is not { IsShowing: true };
        }, what);
    }
}
