/*
 * Checks how ServerManager picks a server from the settings and turns incoming commands into
 * events, with no network involved. A test calls setServer with entries built by Settings, which
 * creates the client in kxs, then hands JSON text straight to bindReceivedMessage as if it had
 * been received. Subscribe attaches recording handlers by event name through reflection and
 * remembers them for Dispose. Preferences and log lines live in memory, so side effects of the
 * dispatch can be read back. setServer has to come first, because kxs is null until a ludo entry
 * has been seen.
 */
using System.Reflection;

using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Protocol.Messages;
using Ludo.Protocol.Web;

using Microsoft.Extensions.Time.Testing;

using ServerEntry = Ludo.Protocol.Web.Server;
using SettingsData = Ludo.Protocol.Web.Data;

namespace Ludo.Client.Tests.Net.Realtime;

/// <summary>Server choice and the turning of server commands into events, without a socket.</summary>
public sealed class ServerManagerDispatchTests : IDisposable
{
    private readonly MemoryPreferences _preferences = new();
    private readonly List<string> _log = [];
    private readonly TestMainThread _main = new();
    private readonly ServerManager _manager;
    /// <summary>
    /// Handlers are wrapped in new delegates by Subscribe, so the exact instances have to be kept
    /// for RemoveEventHandler to find them again.
    /// </summary>
    private readonly List<(EventInfo Event, Delegate Handler)> _subscriptions = [];

    public ServerManagerDispatchTests()
    {
        // Compression and encryption are off, in line with the plain JSON the tests feed in. The
        // last argument collects the manager's log lines for the unknown-command test.
        _manager = new ServerManager(new ServerSettings { isGZip = false, isEncrypt = false }, _preferences, new FakeTimeProvider(), _main.Post, _log.Add);
    }

    public void Dispose()
    {
        foreach (var (info, handler) in _subscriptions)
        {
            info.RemoveEventHandler(_manager, handler);
        }

        _manager.Dispose();
    }

    /// <summary>
    /// Also used by ServerManagerSessionTests, so a change to the ping values here reaches the
    /// tests over real sockets too.
    /// </summary>
    internal static GameSettingData Settings(params ServerEntry[] servers) =>
        new() { data = new SettingsData { servers = [.. servers], pingInterval = 20, maxSkipPong = 1, maxPongTimeout = 10 } };

    /// <summary>
    /// Takes the event by name so that theory rows can list events as strings. The handler must
    /// have the event's own delegate type, hence the choice between Action&lt;string&gt; and
    /// Action&lt;KXObject&gt;; a mismatch would make AddEventHandler throw. A misspelt name throws
    /// here instead of leaving a test without a subscriber.
    /// </summary>
    private void Subscribe(string eventName, Action<object> onRaised)
    {
        var info = typeof(ServerManager).GetEvent(eventName) ?? throw new ArgumentException($"No event {eventName}");
        Delegate handler = info.EventHandlerType == typeof(Action<string>)
            ? new Action<string>(text => onRaised(text))
            : new Action<KXObject>(data => onRaised(data));
        info.AddEventHandler(_manager, handler);
        _subscriptions.Add((info, handler));
    }

    /// <summary>
    /// The entry named "cricket" is passed over and kxs stays null. The calls after that have no
    /// assertion: the test passes if none of them throws, even with null parameters.
    /// </summary>
    [Fact]
    public void Without_a_server_named_ludo_no_client_is_made_and_requests_are_dropped()
    {
        _manager.setServer(Settings(new ServerEntry { name = "cricket", host = "h", tcp = 1 }));

        Assert.Null(_manager.kxs);
        _manager.getUserProfile();
        _manager.joinRoomRequest(null);
        _manager.Tick();
    }

    /// <summary>
    /// A udp port above zero wins: 7944 beside tcp 7933 gives UDP on 7944. With udp 0 the manager
    /// falls back to TCP on 9100. The spellings "Ludo" and "LUDO" show that the name is matched
    /// without regard to case.
    /// </summary>
    [Theory]
    [InlineData("Ludo", 7944, 7933, true, 7944)]
    [InlineData("LUDO", 0, 9100, false, 9100)]
    public void A_ludo_entry_chooses_the_transport_by_its_udp_port(string name, int udp, int tcp, bool expectUdp, int expectPort)
    {
        _manager.setServer(Settings(new ServerEntry { name = name, host = "game.local", tcp = tcp, udp = udp }));

        Assert.NotNull(_manager.kxs);
        Assert.Equal(expectUdp, _manager.isUdp);
        Assert.Equal(expectUdp ? KXServer.KXWebType.UDP : KXServer.KXWebType.TCP, _manager.kxs!.WebType);
        Assert.Equal(expectPort, _manager.PORT);
        Assert.Equal("game.local", _manager.host);
    }

    /// <summary>
    /// Each ludo entry overwrites host and PORT, so "second" and 2000 remain. The client is made
    /// once and kept, even when setServer is called again with new settings.
    /// </summary>
    [Fact]
    public void With_several_ludo_entries_the_last_addresses_stay_and_one_client_is_made()
    {
        _manager.setServer(Settings(
            new ServerEntry { name = "ludo", host = "first", tcp = 1000 },
            new ServerEntry { name = "ludo", host = "second", tcp = 2000 }));
        var client = _manager.kxs;

        Assert.Equal("second", _manager.host);
        Assert.Equal(2000, _manager.PORT);
        _manager.setServer(Settings(new ServerEntry { name = "ludo", host = "third", tcp = 3000 }));
        Assert.Same(client, _manager.kxs);
    }

    /// <summary>
    /// Neither the configured host "prod" nor the entry's "remote" may replace hostLocal while
    /// isLocal is set.
    /// </summary>
    [Fact]
    public void A_local_session_keeps_the_local_host_whatever_the_settings_name()
    {
        using var local = new ServerManager(new ServerSettings { isLocal = true, hostLocal = "127.0.0.9", host = "prod" }, _preferences, new FakeTimeProvider(), _main.Post);

        local.setServer(Settings(new ServerEntry { name = "ludo", host = "remote", tcp = 1 }));

        Assert.Equal("127.0.0.9", local.host);
    }

    /// <summary>
    /// Pairs a command as it arrives with the event it raises, both spelled as in the code, since
    /// the event is looked up by that exact string. Several commands share an event:
    /// KingPlayRequest and KingViewRequest both end in OnKingTableUpdateRequest, and _register and
    /// _register_error both end in signUpEventer. KingAcceptRequest raises two events and so has a
    /// test of its own.
    /// </summary>
    public static TheoryData<string, string> CommandEvents => new()
    {
        { "JoinRoomRequest", "JoinRoomEventer" },
        { "PLAYER_WAITING_STATE", "PlayerWaitingStateEventer" },
        { "GAME_WAITING_STATE", "GameWaitingEventer" },
        { "INIT_GAME_STATE", "InitGameEventer" },
        { "UPDATE_PLAYER_EVENT", "UpdatePlayerEventer" },
        { "DICE_TURN_EVENT", "DiceTurnEventer" },
        { "PIN_TURN_EVENT", "PinTrunEventer" },
        { "PinClickRequest", "pinClickEventer" },
        { "WINNER_EVENT", "WinnerEventer" },
        { "GAME_EXIT", "GameExitEventer" },
        { "ReconnectGameEvent", "ReconnectGameEventer" },
        { "GameListRequest", "GameListResponseEventer" },
        { "_lobby_update", "OnLobbyUpdateEvent" },
        { "DailyBonusEvent", "DailyBonusEventer" },
        { "BonusClaimRequest", "BonusClaimResponseEventer" },
        { "PrivateCreateRequest", "PrivateCreateResponseEventer" },
        { "PrivateJoinRequest", "PrivateJoinResponseEventer" },
        { "PrivatePlayerListEvent", "PrivatePlayerListEventer" },
        { "PrivateUnJoinRequest", "PrivateUnJoinResponseEventer" },
        { "PrivateStartRequest", "PrivateStartResponseEventer" },
        { "CodeExpired", "CodeExpiredEventer" },
        { "ChatRequest", "ChatRequestResponseEventer" },
        { "SupportChatFetchRequest", "OnSupportChatFetchRequest" },
        { "SupportChatPushRequest", "OnSupportChatPushRequest" },
        { "JoinKingRoomRequest", "OnJoinKingRoomRequest" },
        { "GetKingTableListReq", "OnGetKingTableListReq" },
        { "KingCreateTableRequest", "OnKingTableCreateRequest" },
        { "KingTableDeleteRequest", "OnKingTableDeleteRequest" },
        { "KingTableUpdateEvent", "OnKingTableUpdateRequest" },
        { "KingPlayRequest", "OnKingTableUpdateRequest" },
        { "KingUpdateCodeRequest", "OnKingTableUpdateRequest" },
        { "KingStartRequest", "OnKingTableUpdateRequest" },
        { "KingViewRequest", "OnKingTableUpdateRequest" },
        { "BetChoiceListRequest", "OnBetChoiceListRequest" },
        { "CreateBetChoiceRequest", "OnCreateBetChoiceRequest" },
        { "DeleteBetChoiceRequest", "OnDeleteBetChoiceRequest" },
        { "PlayBetChoiceRequest", "OnPlayBetChoiceRequest" },
        { "OpenRoomListEvent", "OnOpenRoomListEvent" },
        { "RunningRoomListEvent", "OnRunningRoomListEvent" },
        { "PasswordChangeRequest", "PasswordChangeResponseEventer" },
        { "ForgetPasswordRequest", "forgatePasswordEventer" },
        { "ProfileUpdateRequest", "ProfileUpdateResponseEventer" },
        { "_HEAP_STREAM_EVENT", "OnHeapMemoryRequest" },
        { "_login", "OnLogInEvent" },
        { "_login_error", "OnLogInErrorEventer" },
        { "_register", "signUpEventer" },
        { "_register_error", "signUpEventer" },
        { "_logout", "OnLogoutEventer" },
        { "_leave_room", "RoomLeaveEventer" },
    };

    [Theory]
    [MemberData(nameof(CommandEvents))]
    public void Each_server_command_raises_its_event_with_the_parameters(string command, string eventName)
    {
        _manager.setServer(Settings(new ServerEntry { name = "ludo", host = "h", tcp = 1 }));
        var raised = new List<object>();
        Subscribe(eventName, raised.Add);

        // The marker value 5 travels under "param" and must come out of the event's KXObject,
        // which shows that the parameters are passed on and not the whole message.
        _manager.kxs!.bindReceivedMessage("{\"_URI\":\"" + command + "\",\"param\":{\"marker\":5}}");

        // Assert.Single also fails when the event is raised twice for one command.
        var data = Assert.IsType<KXObject>(Assert.Single(raised));
        Assert.Equal(5, data.GetInt("marker"));
    }

    [Fact]
    public void KingAcceptRequest_reaches_the_accept_subscribers_first_and_then_the_update_ones()
    {
        _manager.setServer(Settings(new ServerEntry { name = "ludo", host = "h", tcp = 1 }));
        var order = new List<string>();
        // These are two separate events, so the recorded order comes from the dispatch and not
        // from the order of subscribing.
        Subscribe("OnKingTableAcceptRequest", _ => order.Add("accept"));
        Subscribe("OnKingTableUpdateRequest", _ => order.Add("update"));

        _manager.kxs!.bindReceivedMessage("""{"_URI":"KingAcceptRequest","param":{}}""");

        Assert.Equal(["accept", "update"], order);
    }

    [Theory]
    [InlineData("UPDATE_PLAYER_EVENT", "UpdatePlayerEventer", 1)]
    [InlineData("GAME_EXIT", "GameExitEventer", 0)]
    public void The_online_flag_is_written_before_any_subscriber_runs(string command, string eventName, int flag)
    {
        _manager.setServer(Settings(new ServerEntry { name = "ludo", host = "h", tcp = 1 }));
        // Starts from the opposite value, so a late write is noticed: for UPDATE_PLAYER_EVENT the
        // store holds 0 and the subscriber must already read 1. A result of -1 would mean that the
        // subscriber never ran.
        _preferences.SetInt(Constants.PKeys.ONLINE_PLAYER, 1 - flag);
        var seen = -1;
        Subscribe(eventName, _ => seen = _preferences.GetInt(Constants.PKeys.ONLINE_PLAYER));

        _manager.kxs!.bindReceivedMessage("{\"_URI\":\"" + command + "\",\"param\":{}}");

        Assert.Equal(flag, seen);
    }

    [Fact]
    public void A_refused_login_clears_the_stored_token_before_subscribers_hear_of_it()
    {
        _manager.setServer(Settings(new ServerEntry { name = "ludo", host = "h", tcp = 1 }));
        _preferences.SetString(Constants.PKeys.ACCESS_TOKEN, "old-token");
        // The starting value tells a subscriber that never ran apart from one that read a cleared
        // token.
        var tokenSeen = "unset";
        Subscribe("OnLogInErrorEventer", _ => tokenSeen = _preferences.GetString(Constants.PKeys.ACCESS_TOKEN));

        _manager.kxs!.bindReceivedMessage("""{"_URI":"_login_error","param":{}}""");

        Assert.Equal(string.Empty, tokenSeen);
    }

    [Fact]
    public void An_unknown_command_is_logged_and_dropped()
    {
        _manager.setServer(Settings(new ServerEntry { name = "ludo", host = "h", tcp = 1 }));

        _manager.kxs!.bindReceivedMessage("""{"_URI":"NO_SUCH_COMMAND","param":{}}""");

        // Both words must stand in the same log line, so the message has to name the command it
        // dropped.
        Assert.Contains(_log, line => line.Contains("NO_SUCH_COMMAND", StringComparison.Ordinal) && line.Contains("dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_throwing_subscriber_does_not_keep_later_subscribers_from_running()
    {
        _manager.setServer(Settings(new ServerEntry { name = "ludo", host = "h", tcp = 1 }));
        var later = 0;
        // The throwing handler is subscribed first on purpose. A plain multicast call would stop
        // at its exception, so the dispatch has to call handlers one by one and keep the exception
        // from reaching bindReceivedMessage's caller.
        Subscribe("DiceTurnEventer", _ => throw new InvalidOperationException("screen bug"));
        Subscribe("DiceTurnEventer", _ => later++);

        _manager.kxs!.bindReceivedMessage("""{"_URI":"DICE_TURN_EVENT","param":{}}""");

        Assert.Equal(1, later);
    }

    [Fact]
    public void Printing_the_settings_hides_the_key_and_the_secret()
    {
        var text = new ServerSettings { encryptKey = "layer-key-x", secretKey = "9988776655" }.ToString();

        Assert.DoesNotContain("layer-key-x", text, StringComparison.Ordinal);
        Assert.DoesNotContain("9988776655", text, StringComparison.Ordinal);
    }
}
