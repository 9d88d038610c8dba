/*
 * Covers the way from the setup panels to a running offline board. Each test loads a small scene
 * holding both panels, clicks through it and then loads or starts a board scene on the same host.
 * Choices travel between scenes through the host's preferences, so the tests check both the stored
 * value and what the board makes of it.
 */
using Ludo.Client.Match.Board;
using Ludo.Client.Match.Offline;
using Ludo.Client.Model;
using Ludo.Client.Tests.Match.Board;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine.Hosting;
using Ludo.Engine.UI;

namespace Ludo.Client.Tests.Match.Offline;

/// <summary>The panels that prepare games between friends and choose the local colour, headless.</summary>
[Collection(nameof(OneBoardAtATime))]
public sealed class OfflineSetupPanelTests
{
    private readonly HeadlessHost _host = new();

    public OfflineSetupPanelTests()
    {
        SceneDialogs.InstallRunWide(_host.Stage);
        _host.Stage.Scenes.Register("Setup", root =>
        {
            LocalPlayerForSingleView.Create(root);
            PinColorView.Create(root);
        });
        OfflineBoardScenes.Register(_host.Stage.Scenes, new PlayerState());
        _host.Stage.Scenes.Register(BoardScene.LobbySceneName, _ => { });
    }

    [Theory]
    [InlineData("singlePlayerToggle", "3playerToggle", 3, false)]
    [InlineData("singlePlayerToggle", "4playerToggle", 4, false)]
    [InlineData("TeamUpplayerToggle", "2playerToggle", 4, true)]
    public void Play_starts_the_friends_board_with_the_chosen_table(string mode, string choice, int players, bool teamUp)
    {
        _host.Preferences.SetString(Constants.PKeys.SINGLE_ORTEAM_UP, mode);
        _host.Preferences.SetInt(Constants.PKeys.COMPUTER_PLAYER, 0);
        _host.LoadScene("Setup");
        LocalPlayerForSingleView panel = _host.Find<LocalPlayerForSingleView>("LocalPlayerForSingleView");
        panel.show();
        _host.Advance(0.5);
        Assert.Equal(teamUp, panel.teamUpGame.ActiveSelf);
        Assert.Equal(!teamUp, panel.singleGame.ActiveSelf);
        // Opening the panel stores this choice before anything is clicked, so the single-play rows
        // must click a different one to show that clicks count.
        Assert.Equal("2playerToggle", _host.Preferences.GetString("PlayerType"));
        if (!teamUp)
        {
            _host.Click(choice);
            Assert.Equal(choice, _host.Preferences.GetString("PlayerType"));
        }

        _host.Click("PlayButton");
        // The referee starts after a delay, so the board is inspected just past it.
        _host.Advance(OfflineMatchLink.StartDelaySeconds + 0.1);
        Assert.Equal(OfflineBoardScenes.WithFriends, _host.Stage.Scenes.Current);
        OfflineMatchLink referee = (OfflineMatchLink)_host.Find<BoardView>("Board").Link;
        Assert.Equal(new OfflineMode(players, teamUp, AgainstComputer: false), referee.Mode);
        Assert.Equal(players, _host.Find<BoardView>("Board").playerViews.Count(seat => seat.Node.ActiveSelf));
    }

    [Fact]
    public void A_fresh_install_chooses_green_and_a_choice_is_kept_for_the_board()
    {
        _host.LoadScene("Setup");
        _host.Advance(0.5);
        PinColorView colours = _host.Find<PinColorView>("PinColorView");
        Assert.Equal(2, colours.pinToggleIndex);
        Assert.True(colours.pinToggleButtons[2].IsOn);
        Assert.Equal("GreenPinToggle", colours.pinToggleButtons[2].Node.Name);
        // The fallback of -1 tells a stored 2 from a preference that was never written.
        Assert.Equal(2, _host.Preferences.GetInt(Constants.PKeys.IndexPinValue, -1));

        _host.Click("BluePinToggle");
        Assert.Equal("BluePinToggle", _host.Preferences.GetString("pinColor"));
        Assert.Equal(0, _host.Preferences.GetInt(Constants.PKeys.IndexPinValue, -1));

        _host.LoadScene(OfflineBoardScenes.WithComputer);
        _host.Advance(OfflineMatchLink.StartDelaySeconds + 0.1);
        Assert.Equal(Ludo.Rules.PinColor.BLUE, _host.Find<BoardView>("Board").Orientation.LocalColor);

        // Loading the scene again builds a new panel, which can know the choice only from the
        // preferences.
        _host.LoadScene("Setup");
        _host.Advance(0.5);
        Assert.True(_host.Find<PinColorView>("PinColorView").pinToggleButtons[0].IsOn);
    }
}
