/*
 * Checks that what is put into a LobbyRegistry or SettingsRegistry decides what the lobby shows
 * and what a tap does. Each test fills a registry first and then passes it to OfflineLobby,
 * because the scene is built inside that constructor. Taps go through the headless host by node
 * name, and the results are read from captured locals, from the stage or through Toast. The
 * reaction test goes one step further and replaces the scene, so that the lobby closes while the
 * test is still running.
 */
using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Features;
using Ludo.Client.Lobby.Kinds;
using Ludo.Client.Settings;
using Ludo.Client.Ui.Dialogs;

namespace Ludo.Client.Tests.Lobby;

/// <summary>Features put their buttons on the lobby by registering them; the lobby builds its home screen from the registry.</summary>
public sealed class LobbyRegistryTests
{
    /// <summary>
    /// Gives null both when the stage has no toast and when the toast is hidden, so a null result
    /// means that nothing is on show at that moment.
    /// </summary>
    private static string? Toast(OfflineLobby lobby) =>
        ToastView.On(lobby.Host.Stage) is { IsShowing: true } toast ? toast.txt.Text : null;

    [Fact]
    public void A_registered_kind_shows_as_a_card_after_the_built_in_ones_and_its_tap_runs_its_action()
    {
        var features = ClientFeatures.Lobby();
        LobbyView? tapped = null;
        features.Add(LobbyEntries.Kind("TournamentButton", "Tournament", "Climb the ladder", "Gold", "Icon/Clock", 90, lobby => tapped = lobby));
        using var lobby = new OfflineLobby(features: features);

        lobby.Host.Click("TournamentButton");

        Assert.Same(lobby.Lobby, tapped);
        Assert.Equal("Tournament", lobby.Host.Find<Engine.UI.Label>("TournamentButton/Title").Text);
        // Cards fill two columns row by row: the new one comes later in that reading order than the last built-in card.
        var (added, last) = (lobby.Host.Stage.Find("TournamentButton")!.WorldCentre, lobby.Host.Stage.Find("PassAndPlayButton")!.WorldCentre);
        Assert.True(added.Y > last.Y || (added.Y == last.Y && added.X > last.X));
    }

    [Fact]
    public void A_feature_replaces_the_placeholder_of_its_name_and_the_other_placeholders_still_say_coming_soon()
    {
        // The placeholders alone: every one of them is built by now, so a real feature list replaces them all.
        var features = new LobbyRegistry();
        // The placeholders go in first, so the later Add under the name "FriendsButton" meets an
        // existing entry and takes its place.
        ComingSoonEntries.Register(features);
        int opened = 0;
        features.Add(LobbyEntries.Kind("FriendsButton", "Friends", "Private table by code", "Purple", "Icon/User", 50, _ => opened++));
        using var lobby = new OfflineLobby(features: features);

        lobby.Host.Click("FriendsButton");
        // The pair checks both halves of the replacement: the new action ran once, and the
        // placeholder's toast did not appear.
        Assert.Equal((1, null), (opened, Toast(lobby)));

        lobby.Host.Click("LeaderboardTab");
        Assert.Equal(LobbyTexts.ComingSoon, Toast(lobby));
        // Inactive buttons are searched as well, so a placeholder that was only hidden behind the
        // new card would still be counted and fail the check.
        Assert.Single(lobby.Host.Stage.SceneRoot.FindBehaviours<Engine.UI.Button>(includeInactive: true), b => b.Node.Name == "FriendsButton");
    }

    [Fact]
    public void A_reaction_is_attached_when_the_lobby_starts_and_let_go_when_it_closes()
    {
        var features = ClientFeatures.Lobby();
        var events = new List<string>();
        features.React(lobby =>
        {
            events.Add("attached to " + lobby.Node.Name);
            return new Release(() => events.Add("released"));
        });
        using var lobby = new OfflineLobby(features: features);
        Assert.Equal(["attached to Lobby"], events);

        // A scene with an empty builder is enough here: loading it takes the lobby away, and that
        // must dispose the Release returned by the reaction.
        lobby.Host.Stage.Scenes.Register("Empty", _ => { });
        lobby.Host.LoadScene("Empty");
        lobby.Host.Step();

        Assert.Equal(["attached to Lobby", "released"], events);
    }

    [Fact]
    public void The_settings_tab_says_coming_soon_until_a_row_is_registered_then_opens_the_sheet_with_it()
    {
        // The block disposes the first lobby before the second is built. With no settings argument
        // OfflineLobby uses an empty SettingsRegistry, which is the case that shows the toast.
        using (var bare = new OfflineLobby())
        {
            bare.Host.Click("SettingsTab");
            Assert.Equal(LobbyTexts.ComingSoon, Toast(bare));
        }

        var settings = new SettingsRegistry();
        int tapped = 0;
        settings.Add(new SettingsEntry { Name = "SoundRow", Title = "Sound", Click = _ => tapped++ });
        using var lobby = new OfflineLobby(settings: settings);

        lobby.Host.Click("SettingsTab");
        lobby.Host.Advance(0.5);
        Assert.True(SettingsSheet.On(lobby.Host.Stage)!.Node.ActiveSelf);
        lobby.Host.Click("SettingsSheet/Card/SoundRow");

        Assert.Equal(1, tapped);
        Assert.Null(Toast(lobby));
    }

    private sealed class Release(Action release) : IDisposable
    {
        public void Dispose() => release();
    }
}
