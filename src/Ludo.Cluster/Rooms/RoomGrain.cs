using Ludo.Cluster.Challenges;
using Ludo.Cluster.Links;
using Ludo.Cluster.PrivateTables;
using Ludo.Cluster.Presence;
using Ludo.Data.Journal;
using Ludo.GameServer;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Ownership;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Sessions;
using Ludo.GameServer.Tables;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;

using Microsoft.Extensions.Logging;

using Orleans.Placement;

namespace Ludo.Cluster.Rooms;

/// <summary>
/// Hosts one <see cref="Room"/>: each grain call hands the room one command, and one grain timer, set again after every
/// turn from the room's nearest deadline, hands it the clock's ticks. A public table's room is made by the first join
/// of the name its table grain gave out, a private table's by its creator under the code its code grain keeps, an
/// accepted challenge's by the challenge board; once it has ended the grain goes away with it. A player is reached through the link
/// made from the handle of the player's latest command, wherever the player's connection lives. The grain is placed
/// on the silo of its first caller (the first player's, or the one that wakes it after a failure), and tells each
/// player's presence grain while the player plays its started match, and of the player's seat at a paid or private table.
/// </summary>
[PreferLocalPlacement]
public sealed partial class RoomGrain(
    GameServerOptions options, TimeProvider time, IStakeLedger ledger, IRoomJournal journal, TableCatalogue tables,
    IRoomOwnership ownership, SeedSeal seal, RoomDirectory directory, LocalConnections connections, HostedRooms hosted, ILoggerFactory logs)
    : Grain, IRoomGrain, IRoomHost
{
    /// <summary>How long a turn waits for its players' presence grains to learn their seats.</summary>
    private static readonly TimeSpan PresencePatience = TimeSpan.FromSeconds(2);

    private readonly ILogger _log = logs.CreateLogger<RoomGrain>();
    private readonly Dictionary<long, IPlayerLink> _links = [];
    private Room? _room;
    private IGrainTimer? _timer;
    private HashSet<long> _playing = [];
    private Dictionary<long, SeatNote> _seats = [];
    private bool _peopleChanged = true;
    private RoomPhase? _toldPhase;
    private bool _locked;
    private bool _toldLocked;
    private (int TableId, bool Open)? _described;

    public async Task<bool> Join(int tableId, PlayerAccount account, PlayerLinkHandle link, decimal balance)
    {
        ArgumentNullException.ThrowIfNull(account);
        if (_room is null && !await OpenAsync(tableId))
        {
            DeactivateOnIdle();
            return false;
        }
        var decision = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        await TurnAsync(new RoomCommand.Join(account, LinkOf(account.Id, link), balance, decision));
        return decision.Task.IsCompletedSuccessfully && await decision.Task;
    }

    /// <summary>
    /// "PlayerUpdateRequest". A player who signed in again before a live server took the room of a stopped one over
    /// tries the take-over itself and, while that must wait for the owner's lease, hears nothing: the room offers
    /// itself again once it plays on. A room that is over, or never was, answers that the game does not exist.
    /// </summary>
    public async Task Attach(long accountId, PlayerLinkHandle link)
    {
        if (_room is null)
        {
            await Wake();
        }
        if (_room is not null)
        {
            await TurnAsync(new RoomCommand.Attach(accountId, LinkOf(accountId, link)));
            return;
        }
        // A name with no room here costs its caller a lookup, not a grain that stays.
        DeactivateOnIdle();
        if (!await AwaitsTakeOverAsync())
        {
            var gone = new KXObject();
            gone.PutBool("status", false);
            gone.PutUtfString("message", "Game does not exist.\n OR Game has been finished.");
            gone.PutUtfString(ProtocolKeys.RoomName, this.GetPrimaryKeyString());
            connections.LinkTo(link).Send(GameCommands.GameExit, gone);
        }
    }

    /// <summary>A match that started and has neither a result nor a void line: its server stopped and no live one plays it yet.</summary>
    private async Task<bool> AwaitsTakeOverAsync()
    {
        IReadOnlyList<JournalEntry> lines = await journal.ReadAsync(this.GetPrimaryKeyString(), CancellationToken.None);
        return lines.Any(line => line.Kind == JournalKind.Start) && !lines.Any(line => line.Kind is JournalKind.Result or JournalKind.Void);
    }

    public Task Dice(long accountId, int requested) => TurnAsync(new RoomCommand.Dice(accountId, requested));

    public Task Pin(long accountId, int pinId) => TurnAsync(new RoomCommand.Pin(accountId, pinId));

    public Task Chat(long accountId, string recipient, int type, string message) => TurnAsync(new RoomCommand.Chat(accountId, recipient, type, message));

    public Task Leave(long accountId) => TurnAsync(new RoomCommand.Leave(accountId));

    public async Task Wake()
    {
        string name = this.GetPrimaryKeyString();
        if (_room is not null || !await ownership.TakeAsync(name, CancellationToken.None))
        {
            return;
        }
        _room = await directory.TakeUpAsync(name, this, CancellationToken.None);
        if (_room is null)
        {
            DeactivateOnIdle();
            return;
        }
        await TellSeatsAsync(_room);
        AfterTurn(_room, resumed: true);
    }

    public async Task<bool> HasSeat(long accountId) => _room is null ? await AwaitsTakeOverAsync() : _seats.ContainsKey(accountId);

    public async Task Retell()
    {
        if (_room is not { Phase: not RoomPhase.Ended } room)
        {
            return;
        }
        _seats = [];
        _playing = [];
        _peopleChanged = true;
        await TellSeatsAsync(room);
        TellPlayers(room, resumed: false);
        Told(room);
        if (room.Phase != RoomPhase.Waiting || _locked)
        {
            return;
        }
        if (room.PrivateCode is { Length: > 0 } code)
        {
            GrainFactory.GetGrain<IPrivateCodeGrain>(code).Claim(room.Name, room.Table.Id).Ignore();
        }
        else if (GrainRoomNames.IsTableRoom(room.Name))
        {
            GrainFactory.GetGrain<ITableGrain>(room.Table.Id).Gathers(room.Name).Ignore();
        }
    }

    public Task Dropped(long accountId, string sessionId) =>
        _links.TryGetValue(accountId, out IPlayerLink? link) && link.SessionId == sessionId
            ? TurnAsync(new RoomCommand.Dropped(accountId, link))
            : Task.CompletedTask;

    /// <summary>
    /// Makes the room of a name no room had: a name whose journal has lines was a room already, which went on
    /// elsewhere or ended, and is never opened again.
    /// </summary>
    private async Task<bool> OpenAsync(int tableId)
    {
        string name = this.GetPrimaryKeyString();
        if (tables.Find(tableId) is not { } table || !GrainRoomNames.IsTableRoom(name) || !await IsNewAsync(name))
        {
            return false;
        }
        _room = NewRoom(name, table, privateCode: null);
        return true;
    }

    public async Task<bool> CreatePrivate(int tableId, string code, PlayerAccount account, PlayerLinkHandle link, decimal balance)
    {
        ArgumentNullException.ThrowIfNull(account);
        string name = this.GetPrimaryKeyString();
        if (_room is not null)
        {
            return false;
        }
        if (tables.Find(tableId) is not { } table || !GrainRoomNames.IsPrivateRoom(name) || !await IsNewAsync(name))
        {
            DeactivateOnIdle();
            return false;
        }
        _room = NewRoom(name, TableCatalogue.Private(table, table.MaxPlayer, options.HouseSharePercent), code);
        await TurnAsync(new RoomCommand.PrivateJoin(account, LinkOf(account.Id, link), balance, Creating: true));
        return true;
    }

    public async Task OpenChallenge(Game terms, PlayerAccount creator, PlayerLinkHandle creatorLink, PlayerAccount accepter, PlayerLinkHandle accepterLink)
    {
        ArgumentNullException.ThrowIfNull(terms);
        ArgumentNullException.ThrowIfNull(creator);
        ArgumentNullException.ThrowIfNull(accepter);
        string name = this.GetPrimaryKeyString();
        if (_room is not null || !GrainRoomNames.IsBattleRoom(name))
        {
            return;
        }
        _room = NewRoom(name, terms, privateCode: null, stakesHeld: true);
        foreach ((PlayerAccount account, PlayerLinkHandle link) in new[] { (creator, creatorLink), (accepter, accepterLink) })
        {
            await TurnAsync(new RoomCommand.Join(account, LinkOf(account.Id, link), TableCatalogue.Fee(terms), new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously)));
        }
    }

    public Task PrivateJoin(PlayerAccount account, PlayerLinkHandle link, decimal balance)
    {
        ArgumentNullException.ThrowIfNull(account);
        return PrivateTurnAsync(new RoomCommand.PrivateJoin(account, LinkOf(account.Id, link), balance, Creating: false));
    }

    public Task PrivateLeave(long accountId, PlayerLinkHandle? link) =>
        PrivateTurnAsync(new RoomCommand.PrivateLeave(accountId, link is null ? null : LinkOf(accountId, link)));

    public Task PrivateStart(long accountId, PlayerLinkHandle link) => PrivateTurnAsync(new RoomCommand.PrivateStart(accountId, LinkOf(accountId, link)));

    /// <summary>A private table's request; one that reaches a table that has closed is still answered.</summary>
    private Task PrivateTurnAsync(RoomCommand command)
    {
        if (_room is { Phase: not RoomPhase.Ended })
        {
            return TurnAsync(command);
        }
        Room.AnswerAfterClose(command);
        if (_room is null)
        {
            DeactivateOnIdle();
        }
        return Task.CompletedTask;
    }

    private async Task<bool> IsNewAsync(string name) => (await journal.ReadAsync(name, CancellationToken.None)).Count == 0;

    private Room NewRoom(string name, Game table, string? privateCode, bool stakesHeld = false) =>
        new(name, table, options, time, ledger, journal, this, logs.CreateLogger<Room>(), privateCode: privateCode, stakesHeld: stakesHeld, seeds: new RoomSeeds(ownership, seal));

    /// <summary>The account's link: the one the room already has while it is the same connection, so the room knows it again when it drops.</summary>
    private IPlayerLink LinkOf(long accountId, PlayerLinkHandle handle)
    {
        if (!_links.TryGetValue(accountId, out IPlayerLink? link) || link.SessionId != handle.SessionId)
        {
            _links[accountId] = link = connections.LinkTo(handle);
        }
        return link;
    }

    private async Task TurnAsync(RoomCommand command)
    {
        if (_room is not { } room)
        {
            DeactivateOnIdle();
            return;
        }
        try
        {
            await room.Handle(command);
        }
#pragma warning disable CA1031 // one faulty command must not take the room's players down with it
        catch (Exception ex)
#pragma warning restore CA1031
        {
            CommandFailed(_log, ex, room.Name, command.GetType().Name);
        }
        await TellSeatsAsync(room);
        AfterTurn(room, resumed: false);
    }

    private void AfterTurn(Room room, bool resumed)
    {
        TellPlayers(room, resumed);
        Told(room);
        if (_locked && !_toldLocked && GrainRoomNames.IsTableRoom(room.Name))
        {
            _toldLocked = true;
            GrainFactory.GetGrain<ITableGrain>(room.Table.Id).Locked(room.Name).Ignore();
        }
        Describe(room);
        if (room.Phase == RoomPhase.Ended)
        {
            if (room.PrivateCode is { Length: > 0 } code)
            {
                GrainFactory.GetGrain<IPrivateCodeGrain>(code).Close(room.Name).Ignore();
            }
            if (GrainRoomNames.IsBattleRoom(room.Name))
            {
                GrainFactory.GetGrain<IChallengeBoardGrain>(0).RoomEnded(room.Name).Ignore();
            }
            _timer?.Dispose();
            _timer = null;
            DeactivateOnIdle();
            return;
        }
        TimeSpan due = room.NextDeadline() is { } at ? Max(at - time.GetUtcNow(), TimeSpan.Zero) : Timeout.InfiniteTimeSpan;
        if (_timer is null)
        {
            _timer = this.RegisterGrainTimer(_ => TurnAsync(new RoomCommand.Tick()), new GrainTimerCreationOptions(due, Timeout.InfiniteTimeSpan) { KeepAlive = true });
        }
        else
        {
            _timer.Change(due, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>Each person's presence grain learns when the person's started match here begins (or resumes) and ends for them.</summary>
    private void TellPlayers(Room room, bool resumed)
    {
        if (!resumed && PeopleUnchanged(room))
        {
            return;
        }
        HashSet<long> playing = room.Phase is RoomPhase.Countdown or RoomPhase.Running ? [.. room.People] : [];
        foreach (long account in playing.Where(a => resumed || !_playing.Contains(a)))
        {
            GrainFactory.GetGrain<IPlayerPresenceGrain>(account).Playing(room.Name, resumed).Ignore();
        }
        foreach (long account in _playing.Where(a => !playing.Contains(a)))
        {
            GrainFactory.GetGrain<IPlayerPresenceGrain>(account).Left(room.Name).Ignore();
        }
        _playing = playing;
    }

    /// <summary>
    /// At a paid or private table, each person's presence grain learns of the person's seat (waiting or in a started
    /// match) and of its end before the turn is over: a join through another server asks there. A presence grain that
    /// does not answer soon (its silo just died) is left, and learns the seat again when the cluster tells it once more.
    /// </summary>
    private async Task TellSeatsAsync(Room room)
    {
        bool paid = room.Table.GameType == GameType.CASH;
        if ((!paid && !room.IsPrivate) || PeopleUnchanged(room))
        {
            return;
        }
        var note = new SeatNote(room.Table.Id, paid, room.IsPrivate, room.Phase is RoomPhase.Countdown or RoomPhase.Running);
        Dictionary<long, SeatNote> seats = room.Phase == RoomPhase.Ended ? [] : room.People.ToDictionary(account => account, _ => note);
        List<Task> told = [];
        foreach (long account in seats.Keys.Where(account => _seats.GetValueOrDefault(account) != note))
        {
            told.Add(GrainFactory.GetGrain<IPlayerPresenceGrain>(account).Seat(room.Name, note));
        }
        foreach (long account in _seats.Keys.Where(account => !seats.ContainsKey(account)))
        {
            told.Add(GrainFactory.GetGrain<IPlayerPresenceGrain>(account).SeatEnded(room.Name));
        }
        _seats = seats;
        if (told.Count == 0)
        {
            return;
        }
        try
        {
            await Task.WhenAll(told).WaitAsync(PresencePatience, time);
        }
#pragma warning disable CA1031 // the room goes on; the seat is told again when the cluster heals
        catch (Exception ex)
#pragma warning restore CA1031
        {
            SeatsUntold(_log, ex, room.Name);
        }
    }

    /// <summary>
    /// Tells this silo's lobby figures about the room when that changed: gone once ended, open while a public paid
    /// table's players gather in it with a seat free (a running match's turns change neither).
    /// </summary>
    private void Describe(Room room)
    {
        if (room.Phase == RoomPhase.Ended)
        {
            hosted.Forget(room.Name);
            return;
        }
        bool open = !_locked && room.Phase == RoomPhase.Waiting && room.Table.GameType == GameType.CASH && !room.IsPrivate && !room.StakesHeld
            && room.People.Count is > 0 and var people && people < room.Table.MaxPlayer;
        if (_described != (room.Table.Id, open))
        {
            _described = (room.Table.Id, open);
            hosted.Describe(room.Name, room.Table.Id, open);
        }
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        hosted.Forget(this.GetPrimaryKeyString());
        return Task.CompletedTask;
    }

    /// <summary>Neither the room's people nor its phase changed since its players' presence grains were last told: most turns (a roll, a move) change neither.</summary>
    private bool PeopleUnchanged(Room room) => !_peopleChanged && _toldPhase == room.Phase;

    private void Told(Room room)
    {
        _peopleChanged = false;
        _toldPhase = room.Phase;
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    void IRoomHost.Seated(long accountId, Room room) => _peopleChanged = true;

    void IRoomHost.Unseated(long accountId, Room room) => _peopleChanged = true;

    // Called on the room's turn, which may run off the grain's own scheduler: the table grain is told after the turn.
    void IRoomHost.Locked(Room room) => _locked = true;

    void IRoomHost.Closed(Room room) => _locked = true;

    [LoggerMessage(Level = LogLevel.Warning, Message = "room {Room}: its players' presence did not learn their seats")]
    private static partial void SeatsUntold(ILogger log, Exception ex, string room);

    [LoggerMessage(Level = LogLevel.Error, Message = "room {Room}: {Command} failed")]
    private static partial void CommandFailed(ILogger log, Exception ex, string room, string command);
}
