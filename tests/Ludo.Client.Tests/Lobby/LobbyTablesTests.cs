/*
 * Plays the table selection screen through a LobbyHarness client, from opening Classic to a join
 * that loads the board or is refused. InitializeAsync signs a player in before each test, and
 * OpenClassicAsync brings the screen to a filled table list. The tests then click by node name and
 * compare three things that must agree: the SelectionColor fields, the fee carousel and the stored
 * preferences. Server answers arrive later, so steps that depend on them wait with RunUntilAsync,
 * while local changes are checked after the click or a short Advance.
 */
using System.Diagnostics.CodeAnalysis;

using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Selection;
using Ludo.Client.Match.Board;
using Ludo.Client.Model;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.Tests.Lobby;

/// <summary>The signed-in lobby against the real servers: the wallet it shows, the table list and a paid join.</summary>
[SuppressMessage("Design", "CA1001", Justification = "xunit disposes the harness through IAsyncLifetime.")]
public sealed class LobbyTablesTests : IAsyncLifetime
{
    private LobbyHarness _client = null!;

    /// <summary>
    /// xunit builds a new instance of the class for each test and awaits this first, so wallet and
    /// preference changes are made on a client that belongs to one test.
    /// </summary>
    public async Task InitializeAsync()
    {
        _client = await LobbyHarness.StartInLobbyAsync();
        await _client.SignInAsync("9123400001");
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    /// <summary>
    /// Looked up through the current lobby on each use, so no reference to the panel is held across
    /// a scene change.
    /// </summary>
    private SelectionColor Selection => _client.Lobby.selectColorAndPlayerPanel;

    /// <summary>
    /// Returns once the filtered list has entries and half a second of host time has passed. Tests
    /// can therefore index filtergame straight away.
    /// </summary>
    private async Task OpenClassicAsync()
    {
        _client.Host.Click("ClassicButton");
        await _client.RunUntilAsync(() => Selection.filtergame.Count > 0, "the Classic tables");
        _client.Host.Advance(0.5);
    }

    [Fact]
    public async Task The_lobby_shows_a_deposit_made_through_the_service_when_it_opens_again()
    {
        await _client.DepositAsync(250);

        await _client.RunUntilAsync(() => _client.Text("ChipsText") == "₹250", "the new balance");
    }

    [Fact]
    public async Task Classic_for_two_offers_only_two_player_tables_in_server_order_and_steps_within_them()
    {
        await OpenClassicAsync();

        Assert.Equal("Classic", _client.Text("SelectColorAndPlayerPanel/Card/Title"));
        Assert.All(Selection.filtergame, g => Assert.Equal(2, g.MaxPlayer));
        var first = Selection.filtergame[0];
        // The first table is chosen without any click, and its id and fee are already stored for
        // the join.
        Assert.Equal((0, first.Id), (Selection.increaseDecreaseNumber, Selection.gameID));
        Assert.Equal(first.MaxAmount, _client.Host.Preferences.GetFloat(Constants.PKeys.ENTRY_AMOUNT));
        Assert.Equal(Selection.filtergame.Count, EntryFeeController.On(_client.Host.Stage)!.Items.Count);
        // The embedded server lets computer players sit at its paid tables, and every paid card says so before the join.
        Assert.All(
            EntryFeeController.On(_client.Host.Stage)!.scrollView.Cells.Where((_, i) => Selection.filtergame[i].GameType == GameType.CASH),
            cell => Assert.Equal(EntryFeeSliderCell.BotsNote, cell.Node.Find("BotsText")!.Require<Ludo.Engine.UI.Label>().Text));

        // A step back from index 0 must leave the index at 0 instead of wrapping or going
        // negative.
        _client.Host.Click("MinusButton");
        Assert.Equal(0, Selection.increaseDecreaseNumber);
        // Clicks more often than there are steps. With 5 tables the loop clicks 7 times: 4 clicks
        // reach index 4 and the other 3 must change nothing.
        for (int i = 0; i < Selection.filtergame.Count + 2; i++)
        {
            _client.Host.Click("PlusButton");
        }

        Assert.Equal(Selection.filtergame.Count - 1, Selection.increaseDecreaseNumber);
        Assert.Equal(Selection.filtergame[^1].Id, Selection.gameID);
        // The stepper and the carousel each keep an index, and the two must name the same table.
        Assert.Equal(Selection.increaseDecreaseNumber, EntryFeeController.On(_client.Host.Stage)!.scrollView.getSelectedIndex());

        // Four players re-filters the cached list without asking the server again.
        var cached = _client.Lobby.gameListClassicResponses;
        _client.Host.Click("SelectColorAndPlayerPanel/Card/PlayerGroup/" + SelectionToggles.FourPlayers);
        _client.Host.Advance(0.2);
        Assert.All(Selection.filtergame, g => Assert.Equal(4, g.MaxPlayer));
        // Compares references, not contents: a new answer from the server would have put another
        // response object in this field, even with equal tables.
        Assert.Same(cached, _client.Lobby.gameListClassicResponses);
        Assert.Equal(SelectionToggles.FourPlayers, _client.Host.Preferences.GetString(SelectionToggles.PlayerTypeKey));
    }

    [Fact]
    public async Task Classic_for_two_at_a_fee_joins_a_room_and_loads_the_board()
    {
        // The deposit comes before the join because a CASH table is refused when the wallet cannot
        // cover its fee, as the last test here shows.
        await _client.DepositAsync(100);
        await OpenClassicAsync();
        _client.Host.Click("SelectColorAndPlayerPanel/Card/ColourGroup/" + SelectionToggles.Red);
        _client.Host.Advance(0.2);

        _client.Host.Click("PlayButton");
        await _client.RunUntilAsync(() => _client.Host.Stage.Scenes.Current == BoardScene.Name, "the board");

        var prefs = _client.Host.Preferences;
        Assert.Equal(1, prefs.GetInt(Constants.PKeys.MULTI_PLAYER));
        Assert.False(string.IsNullOrEmpty(prefs.GetString(Constants.PKeys.ROOM_NAME)));
        Assert.Equal(SelectionToggles.Red, prefs.GetString(SelectionToggles.PinColorKey));
        // The colour is stored twice, by name and by number. Red is 1, while SelectionScreenTests
        // expects 2 for green and 3 for yellow.
        Assert.Equal(1, prefs.GetInt(Constants.PKeys.IndexPinValue));
    }

    [Fact]
    public async Task A_new_player_with_nothing_in_the_wallet_joins_a_practice_table_for_two()
    {
        await OpenClassicAsync();
        // Only a FUN table ends this loop. The stepper stops at the last table, so the server's
        // two-player list has to contain one.
        while (Selection.filtergame[Selection.increaseDecreaseNumber].GameType != GameType.FUN)
        {
            _client.Host.Click("PlusButton");
        }

        // Cells and filtergame run in the same order, so one index finds both the table and its
        // card.
        Assert.Equal(EntryFeeSliderCell.PracticeNote, EntryFeeController.On(_client.Host.Stage)!.scrollView.Cells[Selection.increaseDecreaseNumber].bonusText.Text);
        _client.Host.Click("PlayButton");
        await _client.RunUntilAsync(() => _client.Host.Stage.Scenes.Current == BoardScene.Name, "the board");
    }

    [Fact]
    public void Maintenance_with_an_empty_notice_blocks_the_online_buttons_with_the_standard_text()
    {
        // Changes the settings held by the client, not those on the server, so the click is judged
        // by the client's own check. Settings and data must already be loaded at this point.
        _client.Player.Settings!.data!.maintenance = true;
        _client.Player.Settings.data.message = string.Empty;

        _client.Host.Click("ClassicButton");

        Assert.Equal(LobbyTexts.Maintenance, _client.ShownMessage());
        Assert.False(Selection.IsShowing);
    }

    [Fact]
    public async Task A_paid_table_without_money_is_refused_with_the_server_message_and_the_screen_stays()
    {
        await OpenClassicAsync();
        // Pins the starting condition: the table chosen on opening costs money, and nothing has
        // been deposited for this player. On a practice table the join would succeed and the wait
        // below would find no refusal.
        Assert.Equal(GameType.CASH, Selection.filtergame[Selection.increaseDecreaseNumber].GameType);

        _client.Host.Click("PlayButton");
        await _client.RunUntilAsync(() => _client.ShownMessage() is not null, "the refusal");

        Assert.True(Selection.IsShowing);
        Assert.Equal(Constants.Scene.LOBBY_SCENE, _client.Host.Stage.Scenes.Current);
        Assert.Equal("You do not have enough balance for this table. Please add cash.", _client.ShownMessage());
    }
}
