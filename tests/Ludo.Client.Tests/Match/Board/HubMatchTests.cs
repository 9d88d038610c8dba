/*
 * Feeds raw server texts into a real ServerManager and checks that the board behind its link seats
 * the players and walks a token. The manager is created while the harness builds the board,
 * because it needs that host's preferences and main thread; Send then hands it messages as if they
 * had arrived from the network.
 */
using Ludo.Rules;
using Ludo.Client.Match.Board;
using Ludo.Client.Match.Board.Link;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Tests.Net.Realtime;
using Ludo.Protocol.MatchRecords;

using Microsoft.Extensions.Time.Testing;

using static Ludo.Client.Tests.Match.Board.BoardHarness;

using ServerEntry = Ludo.Protocol.Web.Server;

namespace Ludo.Client.Tests.Match.Board;

/// <summary>The board fed through the real realtime hub: server texts in, the hub's events out, the board moving.</summary>
public sealed class HubMatchTests : IDisposable
{
    private ServerManager? _manager;

    public void Dispose()
    {
        _manager?.Dispose();
    }

    [Fact]
    public void Server_messages_reach_the_board_through_the_hub()
    {
        BoardHarness h = new(link: host =>
        {
            // Compression and encryption are off so that Send can pass plain JSON. The fake clock
            // is never advanced, so time on it stands still during the test.
            _manager = new ServerManager(new ServerSettings { isGZip = false, isEncrypt = false }, new EngineRealtimePreferences(host.Preferences), new FakeTimeProvider(), host.Stage.MainThread.Post);
            _manager.setServer(new Ludo.Protocol.Web.GameSettingData
            {
                data = new Ludo.Protocol.Web.Data { servers = [new ServerEntry { name = "ludo", host = "h", tcp = 1 }], pingInterval = 20, maxSkipPong = 1, maxPongTimeout = 10 },
            });
            return new ServerManagerLink(_manager);
        });
        // Cleared so that the 1 read below can only come from handling the player update.
        h.Host.Preferences.SetInt(Constants.PKeys.ONLINE_PLAYER, 0);

        Player me = Player(Me, 2, 1, 7, -1, -1, -1);
        Send("UPDATE_PLAYER_EVENT", State(GameSubType.CLASSIC, me, Player("opp", 0, 9)));
        Assert.Equal(1, h.Host.Preferences.GetInt(Constants.PKeys.ONLINE_PLAYER));
        // Seats turn so that the signed-in player sits at 0: positions 2 and 0 become seats 0 and
        // 2.
        Assert.Equal(Me, h.Seat(0).userName);
        Assert.Equal("opp", h.Seat(2).userName);
        h.AssertOn(1, 7);

        Send("PinClickRequest", Move(1, 2, 9));
        // The token walks cell by cell, so it stands on 8 before it reaches 9.
        h.Host.Advance(0.2);
        h.AssertOn(1, 8);
        h.Host.Advance(0.2);
        h.AssertOn(1, 9);
    }

    private void Send(string command, object record)
    {
        // Wraps the record in the envelope the hub reads: the command under _URI, the record under
        // param.
        _manager!.kxs!.bindReceivedMessage("{\"_URI\":\"" + command + "\",\"param\":" + MatchJson.Write(record) + "}");
    }
}
