using System.Security.Cryptography;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Ownership;
using Ludo.GameServer.Sessions;
using Ludo.GameServer.Tables;
using Ludo.Protocol.MatchRecords;
using Microsoft.Extensions.Logging;

namespace Ludo.GameServer.Rooms;

/// <summary>
/// Finds and creates rooms: one gathering room per table at a time, a new one when it fills. It starts each room's
/// owner task, remembers which rooms each account sits in (for reconnects) and stops every room at shutdown.
/// </summary>
public sealed partial class RoomDirectory : IRoomHost, ITableRooms, IPrivateTables, IDisposable
{
    private readonly GameServerOptions _options;
    private readonly TimeProvider _time;
    private readonly IStakeLedger _ledger;
    private readonly IRoomJournal _journal;
    private readonly TableCatalogue _tables;
    private readonly ILoggerFactory _logs;
    private readonly IRoomOwnership _ownership;
    private readonly RoomSeeds _seeds;
    private readonly IRoomsElsewhere? _elsewhere;
    private readonly Lock _gate = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Room> _rooms = new();
    private readonly Dictionary<string, Task> _running = [];
    private readonly Dictionary<int, Room> _gathering = [];
    private readonly Dictionary<long, HashSet<Room>> _seated = [];
    private readonly HashSet<long> _joiningPaid = [];
    private readonly Dictionary<Room, int> _people = [];
    private readonly CancellationTokenSource _stopping = new();
    private long _counter;

    /// <summary>
    /// A directory whose rooms are owned through <paramref name="ownership"/> (without one, this process alone owns every
    /// room with stakes held) with their seeds sealed by <paramref name="seal"/> (without one, under the options' key);
    /// rooms <paramref name="elsewhere"/> hosts are woken there instead of taken over here.
    /// </summary>
    public RoomDirectory(
        GameServerOptions options, TimeProvider time, IStakeLedger ledger, IRoomJournal journal, TableCatalogue tables, ILoggerFactory logs,
        IRoomOwnership? ownership = null, SeedSeal? seal = null, IRoomsElsewhere? elsewhere = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        _time = time;
        _ledger = ledger;
        _journal = journal;
        _tables = tables;
        _logs = logs;
        _codes = new PrivateCodes(options.PrivateTables, time);
        _ownership = ownership ?? new SoleOwnership(ledger);
        _seeds = new RoomSeeds(_ownership, seal ?? SeedSeal.FromOptions(options));
        _elsewhere = elsewhere;
    }

    public int Count => _rooms.Count;

    /// <summary>
    /// A room took or lost a person, stopped taking joins or closed; raised on the room's task after the directory's own
    /// books are updated, so a handler may read them.
    /// </summary>
    public event Action<Room>? Changed;

    /// <summary>The room of that name; read without the directory's lock, since every message of a match looks it up.</summary>
    public Room? Find(string roomName) => _rooms.GetValueOrDefault(roomName);

    /// <summary>Hands a command to a room; false when there is no such room or its queue is full.</summary>
    public bool Post(string roomName, RoomCommand command) => Find(roomName)?.Post(command) ?? false;

    /// <summary>Rooms in which the account still plays a started match.</summary>
    public IReadOnlyList<string> RunningRoomsOf(long accountId)
    {
        lock (_gate)
        {
            return _seated.TryGetValue(accountId, out HashSet<Room>? rooms)
                ? rooms.Where(r => r.Phase is RoomPhase.Countdown or RoomPhase.Running).Select(r => r.Name).ToArray()
                : [];
        }
    }

    public Task<IReadOnlyList<string>> RunningRoomsOfAsync(long accountId) => Task.FromResult(RunningRoomsOf(accountId));

    /// <summary>Every room the account has a seat in.</summary>
    public IReadOnlyList<string> RoomsOf(long accountId)
    {
        lock (_gate)
        {
            return _seated.TryGetValue(accountId, out HashSet<Room>? rooms) ? rooms.Select(r => r.Name).ToArray() : [];
        }
    }

    /// <summary>Seats a player at a table after checking the balance. On success the room itself sends the reply.</summary>
    public async Task<(bool Ok, string Message)> JoinAsync(PlayerAccount account, IPlayerLink link, int gameId)
    {
        ArgumentNullException.ThrowIfNull(account);
        (Game? table, decimal balance, string refusal) = await AffordableTableAsync(account, gameId).ConfigureAwait(false);
        if (table is null)
        {
            return (false, refusal);
        }
        bool paid = table.GameType == GameType.CASH;
        if (paid && !TryReservePaidJoin(account.Id, table))
        {
            return (false, OnePaidTableMessage);
        }
        try
        {
            for (int attempt = 0; attempt < 5; attempt++)
            {
                Room room = GatheringRoom(table);
                var decision = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
                if (room.Post(new RoomCommand.Join(account, link, balance, decision)) && await decision.Task.ConfigureAwait(false))
                {
                    return (true, "");
                }
                Locked(room);
            }
            return (false, "The table is busy. Please try again.");
        }
        finally
        {
            if (paid)
            {
                lock (_gate)
                {
                    _joiningPaid.Remove(account.Id);
                }
            }
        }
    }

    public const string OnePaidTableMessage = "You are already at a paid table. Finish or leave that game first.";

    /// <summary>
    /// A player sits at one paid table at a time, so one balance never covers several stakes: false while the account
    /// has a seat in another paid room that has not ended, or another paid join is on its way. Waiting again at the
    /// same table's gathering room is a reconnect and passes.
    /// </summary>
    private bool TryReservePaidJoin(long accountId, Game table)
    {
        lock (_gate)
        {
            bool elsewhere = _seated.TryGetValue(accountId, out HashSet<Room>? rooms) && rooms.Any(r =>
                r.Table.GameType == GameType.CASH && r.Phase != RoomPhase.Ended
                && !(r.Phase == RoomPhase.Waiting && !r.IsPrivate && r.Table.Id == table.Id));
            return !elsewhere && _joiningPaid.Add(accountId);
        }
    }

    /// <summary>The table of that id when the account can cover its fee, with the balance; otherwise why not.</summary>
    public async Task<(Game? Table, decimal Balance, string Refusal)> AffordableTableAsync(PlayerAccount account, int gameId)
    {
        Game? table = _tables.Find(gameId);
        if (table is null)
        {
            return (null, 0, "This table is not available.");
        }
        if (table.GameType != GameType.CASH)
        {
            return (table, 0, "");
        }
        (decimal balance, string refusal) = await PaidRefusalAsync(account.Id, table).ConfigureAwait(false);
        return refusal.Length > 0 ? (null, balance, refusal) : (table, balance, "");
    }

    /// <summary>
    /// Why the account may not stake on the CASH table now (the money policy first: the operator's mode and the player's
    /// own standing; then the balance), or empty; with the balance.
    /// </summary>
    private async Task<(decimal Balance, string Refusal)> PaidRefusalAsync(long accountId, Game table)
    {
        if (await _ledger.StakeRefusalAsync(accountId, CancellationToken.None).ConfigureAwait(false) is { } closed)
        {
            return (0, closed);
        }
        decimal balance = await _ledger.BalanceAsync(accountId, GameType.CASH, CancellationToken.None).ConfigureAwait(false);
        return (balance, balance < TableCatalogue.Fee(table) ? TableReplies.ShortOfFee : "");
    }

    /// <summary>Stops every room: matches not finished are refunded and their players told.</summary>
    public async Task ShutdownAsync()
    {
        Room[] rooms = [.. _rooms.Values];
        var done = new List<Task>();
        foreach (Room room in rooms)
        {
            var shutdown = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            if (room.Post(new RoomCommand.Shutdown(shutdown)))
            {
                done.Add(shutdown.Task);
            }
        }
        await Task.WhenAll(done).WaitAsync(TimeSpan.FromSeconds(20)).ConfigureAwait(false);
        await _stopping.CancelAsync().ConfigureAwait(false);
        Task[] running;
        lock (_gate)
        {
            running = [.. _running.Values];
        }
        await Task.WhenAll(running).ConfigureAwait(false);
    }

    private Room GatheringRoom(Game table)
    {
        lock (_gate)
        {
            if (_gathering.TryGetValue(table.Id, out Room? room) && room.Phase == RoomPhase.Waiting)
            {
                return room;
            }
            room = StartRoom("LUDO", table, privateCode: null);
            _gathering[table.Id] = room;
            return room;
        }
    }

    private Room StartRoom(string prefix, Game table, string? privateCode) => StartRoom(NewRoomName(prefix, table), table, privateCode, stakesHeld: false);

    /// <summary>A name no room of this run has had: the prefix, the table, a counter and a random part.</summary>
    public string NewRoomName(string prefix, Game table)
    {
        ArgumentNullException.ThrowIfNull(table);
        return $"{prefix}{table.Id}-{Interlocked.Increment(ref _counter)}-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(3))}";
    }

    private Room StartRoom(string name, Game table, string? privateCode, bool stakesHeld)
    {
        lock (_gate)
        {
            return Run(new Room(name, table, _options, _time, _ledger, _journal, this, _logs.CreateLogger<Room>(), privateCode: privateCode, stakesHeld: stakesHeld, seeds: _seeds));
        }
    }

    /// <summary>Starts the room's owner task and lists the room.</summary>
    private Room Run(Room room)
    {
        lock (_gate)
        {
            _rooms[room.Name] = room;
            _running[room.Name] = Task.Run(() => room.RunAsync(_stopping.Token));
            return room;
        }
    }

    public void Seated(long accountId, Room room)
    {
        lock (_gate)
        {
            if (!_seated.TryGetValue(accountId, out HashSet<Room>? rooms))
            {
                _seated[accountId] = rooms = [];
            }
            if (rooms.Add(room))
            {
                _people[room] = _people.GetValueOrDefault(room) + 1;
            }
        }
        Changed?.Invoke(room);
    }

    public void Unseated(long accountId, Room room)
    {
        lock (_gate)
        {
            if (_seated.TryGetValue(accountId, out HashSet<Room>? rooms) && rooms.Remove(room))
            {
                if (rooms.Count == 0)
                {
                    _seated.Remove(accountId);
                }
                if (--_people[room] == 0)
                {
                    _people.Remove(room);
                }
            }
        }
        Changed?.Invoke(room);
    }

    public void Locked(Room room)
    {
        ArgumentNullException.ThrowIfNull(room);
        lock (_gate)
        {
            if (_gathering.TryGetValue(room.Table.Id, out Room? current) && current == room)
            {
                _gathering.Remove(room.Table.Id);
            }
        }
        Changed?.Invoke(room);
    }

    public void Closed(Room room)
    {
        ArgumentNullException.ThrowIfNull(room);
        Locked(room);
        if (room.PrivateCode is { } code)
        {
            _codes.Close(code);
        }
        lock (_gate)
        {
            _rooms.TryRemove(room.Name, out _);
            _running.Remove(room.Name);
        }
        Changed?.Invoke(room);
    }

    public void Dispose()
    {
        _stopping.Dispose();
        _adopting.Dispose();
    }
}
