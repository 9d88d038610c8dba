/*
 * Exercises SelectionColor, its fee carousel and the lobby's back key and buttons without a
 * server. OpenClassicWith stands at the start of most tests: it plants a table list in the lobby's
 * cache and opens the screen, which then works from that list. After that the tests either call
 * the screen's methods directly or click through the host, and advance host time before reading
 * what a transition changes. Each test has its own OfflineLobby, so preferences start empty.
 */
using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Selection;
using Ludo.Client.Model;
using Ludo.Client.Ui.Dialogs;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.Tests.Lobby;

/// <summary>The selection screen and the home screen's own rules, on a lobby with no servers behind it.</summary>
public sealed class SelectionScreenTests : IDisposable
{
    private readonly OfflineLobby _lobby = new();

    public void Dispose() => _lobby.Dispose();

    private SelectionColor Screen => _lobby.Lobby.selectColorAndPlayerPanel;

    /// <summary>
    /// One fee fills both the lowest and highest amount, and the prize is 90 percent of the stakes:
    /// two players at 10 give 10 * 2 * 0.9 = 18.
    /// </summary>
    private static Game Table(int id, int players, float fee) => new() { Id = id, MaxPlayer = players, MaxAmount = fee, MinAmount = fee, WinAmount = fee * players * 0.9f };

    /// <summary>
    /// The kind and the cached list must be set before show, which filters that list. Called with
    /// no games, it caches an empty list rather than none.
    /// </summary>
    private void OpenClassicWith(params Game[] games)
    {
        LobbyView lobby = _lobby.Lobby;
        lobby.selectedGameSubTypeTamber = GameSubTypeTamber.CLASSIC4;
        lobby.gameListClassicResponses = new GameListResponse { Games = [.. games] };
        Screen.show();
        _lobby.Host.Advance(0.6);
    }

    [Fact]
    public void A_cached_list_offers_the_two_player_tables_in_order_with_the_first_chosen_and_its_fee_stored()
    {
        // The two-player tables sit between four-player ones, so the expected 21, 22 proves both
        // the filter and the kept order. Id 11 comes first in the list but must not be chosen.
        OpenClassicWith(Table(11, 4, 5), Table(21, 2, 10), Table(22, 2, 25), Table(12, 4, 50));

        Assert.Equal([21, 22], Screen.filtergame.Select(g => g.Id));
        Assert.Equal(21, Screen.gameID);
        Assert.Equal(10f, _lobby.Host.Preferences.GetFloat(Constants.PKeys.ENTRY_AMOUNT));
        Assert.Equal("10", Screen.entryFeeText!.Text);
        Assert.True(Screen.playButton!.Interactable);
        Assert.Equal("Classic", Screen.titleText!.Text);
    }

    [Fact]
    public void The_stepper_stays_at_both_ends_and_the_carousel_follows_it()
    {
        OpenClassicWith(Table(21, 2, 10), Table(22, 2, 25), Table(23, 2, 50));
        EntryFeeSliderScrollView carousel = Screen.entryFee!.scrollView;

        // With three tables the index goes 0 on minus, then 1, 2 and 2 again on the three adds,
        // which ends on table 23 with its fee of 50.
        Screen.minus();
        Assert.Equal((0, 21), (Screen.increaseDecreaseNumber, Screen.gameID));
        Screen.add();
        Screen.add();
        Screen.add();
        Assert.Equal((2, 23), (Screen.increaseDecreaseNumber, Screen.gameID));
        Assert.Equal(2, carousel.getSelectedIndex());
        Assert.Equal("50", Screen.entryFeeText!.Text);
    }

    [Fact]
    public void The_carousel_wraps_forward_stops_backward_and_plays_the_first_card_when_none_is_chosen()
    {
        OpenClassicWith(Table(21, 2, 10), Table(22, 2, 25));
        EntryFeeController controller = Screen.entryFee!;

        controller.right();
        Assert.Equal(0, controller.scrollView.getSelectedIndex());
        controller.left();
        controller.left();
        Assert.Equal(0, controller.scrollView.getSelectedIndex());

        // An index of -1 puts the carousel in the state where no card is chosen. Play then has to
        // fall back to the first table, id 21, before it tries to join.
        controller.scrollView.Context.SelectedIndex = -1;
        controller.play();
        Assert.Equal(21, Screen.gameID);
        // No link behind this lobby: the join stops at the connection message and sends nothing.
        Assert.Equal(LobbyTexts.ConnectionLost, _lobby.ShownMessage());
    }

    [Fact]
    public void An_empty_list_disables_play_and_says_so()
    {
        OpenClassicWith();

        Assert.False(Screen.playButton!.Interactable);
        Assert.True(Screen.emptyListText!.Node.ActiveSelf);
        // With nothing to choose, the id stays 0, so no table is left selected behind the disabled
        // button.
        Assert.Equal(0, Screen.gameID);
    }

    [Fact]
    public void A_colour_never_chosen_starts_at_green_and_a_choice_is_stored_by_name_and_index()
    {
        OpenClassicWith(Table(21, 2, 10));

        // The preferences hold no colour yet, so the 2 comes from opening the screen. The toggle
        // checked next must agree with that number.
        Assert.Equal(2, _lobby.Host.Preferences.GetInt(Constants.PKeys.IndexPinValue));
        Assert.True(Screen.colourGroup!.Active()?.Node.Name == SelectionToggles.Green);

        _lobby.Host.Click("SelectColorAndPlayerPanel/Card/ColourGroup/" + SelectionToggles.Yellow);
        _lobby.Host.Advance(0.2);
        Assert.Equal(SelectionToggles.Yellow, _lobby.Host.Preferences.GetString(SelectionToggles.PinColorKey));
        Assert.Equal(3, _lobby.Host.Preferences.GetInt(Constants.PKeys.IndexPinValue));
    }

    [Fact]
    public void The_back_key_closes_an_open_selection_screen_and_otherwise_asks_before_quitting()
    {
        OpenClassicWith(Table(21, 2, 10));
        // The first press is used up by the open screen, which is why the confirm dialog must
        // still be hidden after it. Only the second press, on the bare lobby, brings up the
        // question.
        _lobby.Host.PressBack();
        _lobby.Host.Advance(0.5);
        Assert.False(Screen.IsShowing);
        Assert.False(ConfirmView.On(_lobby.Host.Stage)!.IsShowing);

        _lobby.Host.PressBack();
        _lobby.Host.Advance(0.5);
        Assert.True(ConfirmView.On(_lobby.Host.Stage)!.IsShowing);
        Assert.Equal((LobbyTexts.ExitTitle, LobbyTexts.ExitMessage), (ConfirmView.On(_lobby.Host.Stage)!.titleText.Text, ConfirmView.On(_lobby.Host.Stage)!.messageText.Text));
        // Confirming runs the Quit callback that OfflineLobby supplies. It only counts, so the
        // test can see that it ran once.
        ConfirmView.On(_lobby.Host.Stage)!.PositiveButton.Click();
        Assert.Equal(1, _lobby.Quit);
    }

    [Fact]
    public void Online_buttons_need_the_link_while_the_computer_game_opens_without_it()
    {
        _lobby.Host.Click("ClassicButton");
        Assert.Equal(LobbyTexts.ConnectionLost, _lobby.ShownMessage());
        Assert.False(Screen.IsShowing);
        // The message is closed and given time to go before the next button, so that the computer
        // game is tried from a clear lobby.
        MessageView.On(_lobby.Host.Stage)!.hide();
        _lobby.Host.Advance(0.5);

        _lobby.Host.Click("ComputerButton");
        _lobby.Host.Advance(0.5);
        Assert.True(_lobby.Lobby.withComputerPlayerSeclectPanel.IsShowing);
        Assert.Equal(GameSubTypeTamber.COMPUTER, _lobby.Lobby.selectedGameSubTypeTamber);
        Assert.Equal(1, _lobby.Host.Preferences.GetInt(Constants.PKeys.COMPUTER_PLAYER));
    }

    [Theory]
    [InlineData(GameSubTypeTamber.CLASSIC4, "all four tokens home first")]
    [InlineData(GameSubTypeTamber.TIMER, "when the clock runs out")]
    [InlineData(GameSubTypeTamber.CLASSIC1, "Classic rules")]
    [InlineData(GameSubTypeTamber.BITE, "each capture adds 20")]
    public void Each_kind_s_sheet_says_how_it_is_won(GameSubTypeTamber kind, string says)
    {
        // The kind is set directly instead of through its button, because the online buttons stop
        // at the connection message here. The sheet text depends on the kind and needs no table
        // list.
        _lobby.Lobby.selectedGameSubTypeTamber = kind;
        Screen.show();
        _lobby.Host.Advance(0.6);

        Assert.Contains(says, Screen.howToWinText!.Text, StringComparison.Ordinal);
        // Checks the whole chain of parents, since a text whose own node is active can still be
        // hidden by an inactive card.
        Assert.True(Screen.howToWinText.Node.ActiveInHierarchy);
    }

    [Fact]
    public void Pass_and_play_s_set_up_sheet_takes_the_first_sheet_s_place()
    {
        _lobby.Host.Click("PassAndPlayButton");
        _lobby.Host.Advance(0.5);
        // This sheet is a SelectionColor too, but a different field of the lobby from the one
        // behind Screen.
        SelectionColor first = _lobby.Lobby.localPlayerSeclectPanel;
        Assert.True(first.IsShowing);
        Assert.Equal(HowToWin.PassAndPlay, first.howToWinText!.Text);

        _lobby.Host.Click("LocalPlayerSelectPanel/Card/PlayButton");
        _lobby.Host.Advance(0.5);

        Assert.False(first.IsShowing);
        // The second sheet comes from the OfflineSetup factory that OfflineLobby passes in the
        // lobby's context.
        Assert.True(_lobby.Host.Find("LocalPlayerForSingleView").ActiveSelf);
    }
}
