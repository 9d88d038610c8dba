/*
 * Follows a private table's waiting room through a reconnect, the creator's exit and the expiry of
 * its code, with one or two clients on one shared backend. Each test signs its players in with
 * cash and creates a table through PrivateTableSteps, then triggers one event and polls with
 * RunUntilAsync until the screens have followed. The state that decides the outcome is the table
 * code in each client's preferences under CODE: while it is stored, a reconnect offer brings the
 * waiting room back, and once it is cleared the same offer changes nothing.
 */
using Ludo.Client.Lobby;
using Ludo.Client.Model;
using Ludo.Client.PrivateTables;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine.UI;
using Ludo.Protocol.Messages;

using static Ludo.Client.Tests.PrivateTables.PrivateTableSteps;

namespace Ludo.Client.Tests.PrivateTables;

/// <summary>Coming back to a private table after a reconnect, and a table that closes before its start, on the real servers.</summary>
public sealed class PrivateTableReturnTests
{
    [Fact]
    public async Task After_a_reconnect_the_stored_code_reopens_the_waiting_room_as_creator_for_its_creator_and_as_joiner_for_a_friend()
    {
        await using var asha = await LobbyHarness.StartAsync();
        await using var ravi = LobbyHarness.Beside(asha.Backend);
        await SignInWithCashAsync((asha, "9123400091", "Asha Rao"), (ravi, "9123400092", "Ravi Kumar"));
        string code = await CreateAsync(asha);
        Join(ravi, code);
        await ravi.RunUntilAsync(() => ravi.Host.Find(Room).ActiveSelf, "Ravi's waiting room");

        // The flag is the expected value of both IsCreator and the start button's visibility, so
        // the friend's room must come back with that button hidden.
        foreach (var (run, creator) in new[] { (asha, true), (ravi, false) })
        {
            // A fresh lobby, as after a restart, hears the server's reconnect offer without a running match.
            run.OpenLobby();
            Assert.False(run.Host.Find(Room).ActiveSelf);
            // The offer lists no rooms, so there is no match to resume and only the stored code
            // can lead back to the table.
            run.Session.reconnectEvent(NoRooms());
            await run.RunUntilAsync(() => run.Host.Find(Room).ActiveSelf, "the waiting room again");
            PrivateTableShareView room = run.Host.Stage.Screens.Get<PrivateTableShareView>()!;
            Assert.Equal((creator, creator, code), (room.IsCreator, room.startButton.Node.ActiveSelf, room.codeText.Text));
            Assert.Equal("5", room.entryFeeText.Text);
            // The first slot holds the other member, not the player, and it may fill after the
            // room has appeared, so it is polled.
            await run.RunUntilAsync(() => room.slots[0].UserName is not null, "the other member in the list");
        }
    }

    [Fact]
    public async Task When_the_creator_leaves_a_friend_is_told_the_table_closed_loses_the_code_and_goes_back_to_the_lobby()
    {
        await using var asha = await LobbyHarness.StartAsync();
        await using var ravi = LobbyHarness.Beside(asha.Backend);
        await SignInWithCashAsync((asha, "9123400093", "Asha Rao"), (ravi, "9123400094", "Ravi Kumar"));
        string code = await CreateAsync(asha);
        Join(ravi, code);
        await ravi.RunUntilAsync(() => ravi.Host.Find(Room).ActiveSelf, "Ravi's waiting room");

        asha.Host.Click(Room + "/Card/BackButton");
        asha.Host.Click(Room + "/ExitPanel/Card/NoButton");
        Assert.True(asha.Host.Find(Room).ActiveSelf, "No keeps the creator at the table");
        asha.Host.PressBack();
        Assert.True(asha.Host.Find(Room + "/ExitPanel").ActiveSelf, "the back key asks before leaving");
        Assert.False(ConfirmView.On(asha.Host.Stage)!.IsShowing, "the lobby leaves the back key to the waiting room");
        asha.Host.Click(Room + "/ExitPanel/Card/YesButton");

        RequirePlayerNotFoundView closed = null!;
        // The condition assigns the view on every poll, so the null above is replaced before the
        // first read and the dialog found last is the one checked below.
        await ravi.RunUntilAsync(() => (closed = ravi.Host.Stage.Screens.Get<RequirePlayerNotFoundView>()!).IsShowing, "the table-closed dialog");
        Assert.Equal("The player who created this table has left it.", closed.message.Text);
        Assert.Empty(ravi.Host.Preferences.GetString(Constants.PKeys.CODE));
        ravi.Host.Advance(0.5);
        ravi.Host.Click("BackToLobbyButton");
        // The pattern matches only a view that exists and is hidden; a null while scenes change
        // keeps the wait going.
        await ravi.RunUntilAsync(() => ravi.Host.Stage.Screens.Get<RequirePlayerNotFoundView>() is { IsShowing: false }, "a fresh lobby");

        // With no code stored, a reconnect offer sends no re-join and the waiting room stays away.
        ravi.Session.reconnectEvent(NoRooms());
        // The absence of a waiting room proves something only after time has passed in which a
        // re-join could have been answered.
        ravi.Host.Advance(1);
        Assert.False(ravi.Host.Find(Room).ActiveSelf);
        Assert.Equal(LobbyScene.Name, ravi.Host.Stage.Scenes.Current);
    }

    [Fact]
    public async Task A_code_that_expired_while_the_link_was_away_is_forgotten_at_the_re_join_and_the_waiting_room_goes()
    {
        await using var asha = await LobbyHarness.StartAsync();
        await SignInWithCashAsync((asha, "9123400095", "Asha Rao"));
        await CreateAsync(asha);

        // Eleven minutes at once: the code runs out and the client's link goes quiet long enough to be made again.
        asha.Backend.Clock.Advance(TimeSpan.FromMinutes(11));
        // An empty string is what the preference reads as once the code is gone, so length zero
        // means forgotten.
        await asha.RunUntilAsync(() => asha.Host.Preferences.GetString(Constants.PKeys.CODE).Length == 0, "the code forgotten");
        await asha.RunUntilAsync(() => !asha.Host.Find(Room).ActiveSelf, "the waiting room put away");
        // The expiry is handled silently: the player ends up without the room and without a
        // message.
        Assert.Null(asha.ShownMessage());
    }

    /// <summary>
    /// Builds a reconnect offer whose "rooms" array is present but empty, which stands for a player
    /// with no running match.
    /// </summary>
    private static KXObject NoRooms()
    {
        var offer = new KXObject();
        offer.PutKXArray("rooms", new KXArray());
        return offer;
    }
}
