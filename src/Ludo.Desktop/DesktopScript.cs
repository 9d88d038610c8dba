using System.Globalization;

using Ludo.Client.Account.Startup;
using Ludo.Client.FairPlay;
using Ludo.Client.Model;
using Ludo.Client.OpenTables;
using Ludo.Client.Rewards;
using Ludo.Client.Rewards.Spinner;
using Ludo.Client.Scripted;
using Ludo.Client.Services.Support;
using Ludo.Client.Settings;
using Ludo.Engine;
using Ludo.Engine.Raylib.Window;

namespace Ludo.Desktop;

/// <summary>
/// The scripted run of the game in the window (<c>--sign-in</c>, <c>--join-first-cash-table</c>,
/// <c>--screenshot-on-result</c>, <c>--screenshot-add-cash</c>, <c>--screenshot-wallet</c>, <c>--screenshot-withdrawal</c>):
/// signs in and deposits through the screens, then either saves the add-cash screen (and pays it), the wallet
/// and the withdrawal preview, or joins the first
/// CASH table and saves the window once the result panel shows, then asks the program to end. Its steps are reported
/// as <see cref="ScriptReport"/> lines. The script runs on the window's thread between frames, woken by
/// <see cref="Pulse"/>.
/// </summary>
internal sealed partial class DesktopScript
{
    private static readonly TimeSpan s_matchPatience = TimeSpan.FromMinutes(15);

    // Lets a panel's entrance animation finish before the window is saved.
    private const double ResultSettleSeconds = 1.5;

    private readonly FrameGate _gate = new();
    private readonly DesktopOptions _options;
    private readonly RaylibWindowBackend _window;
    private readonly GameClient _game;
    private readonly Action _quit;
    private readonly ScriptDriver _driver;

    private DesktopScript(DesktopOptions options, Stage stage, RaylibWindowBackend window, GameClient game, Action quit)
    {
        _options = options;
        _window = window;
        _game = game;
        _quit = quit;
        _driver = new ScriptDriver(stage, _gate.NextAsync);
    }

    /// <summary>1 when the script stopped on a failure (reported on standard output), otherwise 0.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Starts the options' script, or gives null when the run is not scripted.</summary>
    public static DesktopScript? Start(DesktopOptions options, Stage stage, RaylibWindowBackend window, GameClient game, Action quit)
    {
        if (!options.Scripted)
        {
            return null;
        }

        var script = new DesktopScript(options, stage, window, game, quit);
        _ = script.RunAsync();
        return script;
    }

    /// <summary>Lets the script take its next step; the window's loop calls it before every frame.</summary>
    public void Pulse() => _gate.Pulse();

    private async Task RunAsync()
    {
        try
        {
            if (_options.SignInMobile is { } mobile)
            {
                // The lobby's reward pop-ups would cover what the script clicks, unless the rewards are what it is here for.
                RewardsFeature.Quiet(_driver.Stage, _options.RewardsScreenshotFolder is null);
                await ScriptedAccount.SignInAsync(_driver, _game.Player, mobile, chooseState: _options.StatesScreenshotPath is { } states ? referral => SaveStateListAsync(referral, states) : null);
                if (_options.DepositRupees > 0)
                {
                    await ScriptedAccount.DepositAsync(_driver, _game.Web, _options.DepositRupees);
                }

                ScriptReport.Write(ScriptReport.Ready, _game.Player.User?.userName ?? "");
                await SaveLanguageScreensAsync();
                if (await SaveDeviceScreensAsync() || await SaveRewardScreensAsync())
                {
                    _quit();
                    return;
                }

                bool addedCash = await AddCashAsync();
                bool savedWallet = await SaveWalletScreensAsync();
                bool savedHistory = await SaveHistoryScreensAsync();
                bool savedKing = await SaveKingScreensAsync();
                if (savedWallet || savedHistory || savedKing || addedCash)
                {
                    _quit();
                    return;
                }
            }

            using var watcher = _options.JoinFirstCashTable ? new MatchWatcher(_game.Session) : null;
            if (_options.JoinFirstCashTable)
            {
                if (_options.JoinOnInput)
                {
                    await JoinOrderAsync();
                }

                var joined = await ScriptedTable.JoinFirstCashTableAsync(_driver, table => ScriptReport.Write(ScriptReport.Table, ScriptedTable.Describe(table)));
                ScriptReport.Write(ScriptReport.Room, joined.Room);
            }

            if (_options.TimerClockScreenshotPath is { } clock)
            {
                await SaveTimerClockAsync(clock);
                if (_options.ResultScreenshotPath is null)
                {
                    _quit();
                    return;
                }
            }

            if (_options.CreatePrivateTable || _options.JoinPrivateCode is not null)
            {
                await PlayPrivateTableAsync();
            }

            if (_options.PlaysChallenge)
            {
                await PlayChallengeAsync();
            }

            if (_options.ResultScreenshotPath is { } path)
            {
                await SaveResultAsync(path, watcher);
                _quit();
            }
        }
        catch (Exception failure) when (failure is TimeoutException or InvalidOperationException or IOException or HttpRequestException)
        {
            ScriptReport.Write(ScriptReport.Failed, failure.Message);
            ExitCode = 1;
            _quit();
        }
    }

    /// <summary>Waits, frames going on, for the line "JOIN" on standard input.</summary>
    private async Task JoinOrderAsync()
    {
        // The console's reader blocks, so it reads on a pool thread while the window keeps drawing.
        var order = Task.Run(Console.In.ReadLine);
        await _driver.UntilAsync(() => order.IsCompleted, "the order to join", s_matchPatience);
        string? said = await order;
        if (said?.Trim() != "JOIN")
        {
            throw new InvalidOperationException("Expected JOIN on standard input, got " + (said ?? "its end"));
        }
    }

    /// <summary>
    /// Creates a private table (reporting its code, waiting for a friend and starting it) or joins one by its code
    /// and waits for the start; then says its line on the board and saves the window at the asked moments.
    /// </summary>
    private async Task PlayPrivateTableAsync()
    {
        if (_options.JoinPrivateCode is { } code)
        {
            await ScriptedPrivateTable.JoinAsync(_driver, code, s_matchPatience);
        }
        else
        {
            ScriptReport.Write(ScriptReport.Code, await ScriptedPrivateTable.CreateAsync(_driver));
            ScriptReport.Write(ScriptReport.Friend, await ScriptedPrivateTable.WaitForFriendAsync(_driver, s_matchPatience));
            if (_options.WaitingRoomScreenshotPath is { } room)
            {
                await _driver.SettleAsync(ResultSettleSeconds);
                await SaveWindowAsync(room);
            }

            await ScriptedPrivateTable.StartAsync(_driver);
        }

        ScriptReport.Write(ScriptReport.Room, _driver.Stage.Preferences.GetString(Constants.PKeys.ROOM_NAME));
        if (_options.Say is { } line)
        {
            await ScriptedPrivateTable.SayAsync(_driver, line, s_matchPatience);
        }

        if (_options.ChatScreenshotPath is { } chat)
        {
            ScriptReport.Write(ScriptReport.Chat, await ScriptedPrivateTable.WaitForChatAsync(_driver, s_matchPatience));
            await _driver.SettleAsync(ResultSettleSeconds);
            await SaveWindowAsync(chat);
            if (_options.ResultScreenshotPath is null)
            {
                _quit();
            }
        }
    }

    /// <summary>
    /// Saves the open-table screen when asked, then posts a challenge and waits for its opponent, or accepts the first
    /// one another player posts; the challenge screen is saved once the challenge is listed. Ends on the board.
    /// </summary>
    private async Task PlayChallengeAsync()
    {
        if (_options.OpenTablesScreenshotPath is { } tables)
        {
            await ScriptedChallenge.OpenTablesAsync(_driver);
            await _driver.SettleAsync(ResultSettleSeconds);
            await SaveWindowAsync(tables);
            await _driver.ClickAsync(OpenTablePanel.NodeName + "/Card/CloseButton");
        }

        await ScriptedChallenge.OpenAsync(_driver);
        if (_options.PostChallenge is { } stake)
        {
            int id = await ScriptedChallenge.PostAsync(_driver, stake);
            ScriptReport.Write(ScriptReport.Challenge, string.Create(CultureInfo.InvariantCulture, $"{id} {stake}"));
            await SaveChallengesAsync();
            await ScriptedChallenge.WaitForBoardAsync(_driver, s_matchPatience);
        }
        else
        {
            Protocol.MatchRecords.Game game = (await ScriptedChallenge.WaitForOtherAsync(_driver, s_matchPatience)).Game!;
            ScriptReport.Write(ScriptReport.Challenge, string.Create(CultureInfo.InvariantCulture, $"{game.Id} {game.MaxAmount}"));
            await SaveChallengesAsync();
            await ScriptedChallenge.AcceptAsync(_driver, s_matchPatience);
        }

        ScriptReport.Write(ScriptReport.Room, _driver.Stage.Preferences.GetString(Constants.PKeys.ROOM_NAME));
    }

    private async Task SaveChallengesAsync()
    {
        if (_options.ChallengesScreenshotPath is { } path)
        {
            await _driver.SettleAsync(ResultSettleSeconds);
            await SaveWindowAsync(path);
        }
    }

    /// <summary>Waits for the result panel (and the revealed seed, when the script joined), reports both and saves the window.</summary>
    private async Task SaveResultAsync(string path, MatchWatcher? watcher)
    {
        await _driver.UntilAsync(() => MatchWatcher.ShownResult(_driver.Stage) is not null && (watcher is null || watcher.Seed is not null), "the result panel", s_matchPatience);
        ScriptReport.Write(ScriptReport.Result, MatchWatcher.ShownResult(_driver.Stage)!);
        if (watcher is not null)
        {
            ScriptReport.Write(ScriptReport.Fairness, watcher.Describe());
        }

        await _driver.SettleAsync(ResultSettleSeconds);
        if (_driver.Stage.SceneRoot.FindBehaviours<FairnessBadge>().FirstOrDefault() is { } badge)
        {
            ScriptReport.Write(ScriptReport.Badge, badge.Text.Text);
        }

        await SaveWindowAsync(path);
    }

    /// <summary>Saves the support chat with a line sent and the developer screen, when the options ask; true when it saved any.</summary>
    private async Task<bool> SaveDeviceScreensAsync()
    {
        if (_options.SupportChatScreenshotPath is { } chat)
        {
            await ScriptedDevice.SendSupportLineAsync(_driver, "नमस्ते, my ₹100 deposit has not reached my wallet yet.");
            await _driver.SettleAsync(ResultSettleSeconds);
            await SaveWindowAsync(chat);
            SupportChatView.On(_driver.Stage)?.close();
        }

        if (_options.DeveloperScreenshotPath is { } developer)
        {
            await ScriptedDevice.OpenDeveloperAsync(_driver);
            await _driver.SettleAsync(ResultSettleSeconds);
            await SaveWindowAsync(developer);
        }

        return _options.SupportChatScreenshotPath is not null || _options.DeveloperScreenshotPath is not null;
    }

    /// <summary>Saves the add-cash screen with ₹100 and pays it, when the options ask; true when it did.</summary>
    private async Task<bool> AddCashAsync()
    {
        if (_options.AddCashScreenshotPath is not { } path)
        {
            return false;
        }

        await ScriptedAddCash.PreviewHundredAsync(_driver);
        await _driver.SettleAsync(ResultSettleSeconds);
        await SaveWindowAsync(path);
        await ScriptedAddCash.PayAsync(_driver, _game.Player);
        return true;
    }

    /// <summary>Saves the ladder, claims it, saves the wheel mid-spin and then the lottery screen, when the options ask; true when it did.</summary>
    private async Task<bool> SaveRewardScreensAsync()
    {
        if (_options.RewardsScreenshotFolder is not { } folder)
        {
            return false;
        }

        Directory.CreateDirectory(folder);
        await ScriptedRewards.LadderAsync(_driver);
        await _driver.SettleAsync(ResultSettleSeconds);
        await SaveWindowAsync(Path.Combine(folder, "bonus-ladder.png"));
        await ScriptedRewards.ClaimBonusAsync(_driver, _game.Player);
        await ScriptedRewards.SpinAsync(_driver);
        await _driver.SettleAsync(DailySpinnerView.SpinSeconds / 3);
        await SaveWindowAsync(Path.Combine(folder, "spinner-mid-spin.png"));
        await ScriptedRewards.FinishSpinAsync(_driver);
        await ScriptedRewards.OpenLotteryAsync(_driver);
        await _driver.SettleAsync(ResultSettleSeconds);
        await SaveWindowAsync(Path.Combine(folder, "lottery.png"));
        return true;
    }

    /// <summary>Saves the wallet and the withdrawal preview the options ask for; true when it saved any.</summary>
    private async Task<bool> SaveWalletScreensAsync()
    {
        if (_options.WalletScreenshotPath is null && _options.WithdrawalScreenshotPath is null)
        {
            return false;
        }

        await ScriptedWallet.OpenWalletAsync(_driver, _game.Player);
        if (_options.WalletScreenshotPath is { } walletPath)
        {
            await _driver.SettleAsync(ResultSettleSeconds);
            await SaveWindowAsync(walletPath);
        }

        if (_options.WithdrawalScreenshotPath is { } withdrawalPath)
        {
            await ScriptedWallet.PreviewWithdrawalAsync(_driver, _game.Player);
            await _driver.SettleAsync(ResultSettleSeconds);
            await SaveWindowAsync(withdrawalPath);
        }

        return true;
    }

    /// <summary>Saves the match history and its newest match replayed, when the options ask; true when it did.</summary>
    private async Task<bool> SaveHistoryScreensAsync()
    {
        if (_options.HistoryScreenshotPath is not { } path)
        {
            return false;
        }

        await ScriptedHistory.OpenAsync(_driver);
        await _driver.SettleAsync(ResultSettleSeconds);
        await SaveWindowAsync(path);
        await ScriptedHistory.WatchNewestAsync(_driver);
        await SaveWindowAsync(Sibling(path, "-replay"));
        await ScriptedHistory.UntilResultAsync(_driver);
        await _driver.SettleAsync(ResultSettleSeconds);
        await SaveWindowAsync(Sibling(path, "-result"));
        return true;
    }

    /// <summary>Saves the King tables and a table's room code the options ask for; true when it saved any.</summary>
    private async Task<bool> SaveKingScreensAsync()
    {
        if (_options.KingTablesScreenshotPath is null && _options.KingRoomScreenshotPath is null)
        {
            return false;
        }

        await ScriptedKingTables.OpenListAsync(_driver);
        if (_options.KingTablesScreenshotPath is { } listPath)
        {
            await _driver.SettleAsync(ResultSettleSeconds);
            await SaveWindowAsync(listPath);
        }

        if (_options.KingRoomScreenshotPath is { } roomPath)
        {
            await ScriptedKingTables.OpenRoomAsync(_driver);
            await _driver.SettleAsync(ResultSettleSeconds);
            await SaveWindowAsync(roomPath);
        }

        return true;
    }

    private static string Sibling(string path, string suffix) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + suffix + ".png");

    /// <summary>Saves the lobby, the settings sheet and the Classic table selection when the options ask, closing each again.</summary>
    private async Task SaveLanguageScreensAsync()
    {
        if (_options.LobbyScreenshotPath is { } lobbyPath)
        {
            await _driver.SettleAsync(ResultSettleSeconds);
            await SaveWindowAsync(lobbyPath);
        }

        if (_options.SettingsScreenshotPath is { } settingsPath)
        {
            await _driver.ClickAsync("SettingsTab");
            await _driver.SettleAsync(ResultSettleSeconds);
            await SaveWindowAsync(settingsPath);
            SettingsSheet.On(_driver.Stage)?.Close();
            await _driver.SettleAsync(0.5);
        }

        if (_options.SelectionScreenshotPath is { } selectionPath)
        {
            var selection = await ScriptedTable.OpenTablesAsync(_driver, "ClassicButton");
            await _driver.SettleAsync(ResultSettleSeconds);
            await SaveWindowAsync(selectionPath);
            selection.hide();
            await _driver.SettleAsync(0.5);
        }
    }

    /// <summary>Saves the window's next frame as a PNG at <paramref name="path"/> and reports it.</summary>
    private async Task SaveWindowAsync(string path)
    {
        var saved = new TaskCompletionSource<(int Width, int Height)>();
        _window.RequestCapture(frame =>
        {
            using (frame)
            {
                try
                {
                    ScreenCapture.SavePng(frame, path);
                    saved.SetResult((frame.Width, frame.Height));
                }
                catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
                {
                    saved.SetException(new IOException($"The screenshot could not be saved to {path}: {failure.Message}", failure));
                }
            }
        });
        await _driver.UntilAsync(() => saved.Task.IsCompleted, "the screenshot");
        var (width, height) = await saved.Task;
        ScriptReport.Write(ScriptReport.Screenshot, string.Create(CultureInfo.InvariantCulture, $"{path} {width} {height}"));
    }
}
