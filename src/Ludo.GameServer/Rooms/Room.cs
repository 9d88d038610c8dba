using System.Threading.Channels;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Ownership;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.MatchRecords;
using Ludo.Rules;
using Microsoft.Extensions.Logging;

namespace Ludo.GameServer.Rooms;

/// <summary>The phases of a room.</summary>
public enum RoomPhase
{
    /// <summary>Gathering players ("PLAYER_WAITING_STATE"); bots fill the empty seats when the wait runs out.</summary>
    Waiting,

    /// <summary>Full, stakes held, start countdown running ("GAME_WAITING_STATE").</summary>
    Countdown,

    Running,

    /// <summary>The match has a result, journalled; the prize payment is being tried (again after a short wait when it fails).</summary>
    Settling,

    Ended,
}

/// <summary>
/// One table being played: a single owner that handles <see cref="RoomCommand"/>s one at a time, from its bounded
/// channel (<see cref="RunAsync"/>) or directly in tests (<see cref="Handle"/>). Every timer is a deadline in the
/// injected clock, checked on each command; the run loop arms one timer for the nearest deadline.
/// </summary>
public sealed partial class Room
{
    private static readonly string[] NoRooms = [];
    private readonly GameServerOptions _options;
    private readonly TimeProvider _time;
    private readonly IStakeLedger _ledger;
    private readonly IRoomJournal _journal;
    private readonly IRoomHost _host;
    private readonly RoomSeeds? _seeds;
    private byte[]? _seedToKeep;
    private readonly ILogger _log;
    private readonly Channel<RoomCommand> _inbox;
    private readonly List<RoomSeat> _seats = [];
    private readonly List<IPlayerLink> _held = [];
    private readonly List<JournalEntry> _pendingJournal = [];
    private readonly FairDice _dice;
    private readonly decimal _fee;
    private decimal _prize;
    private readonly GameSubType _subType;
    private LudoGame? _game;
    private DateTimeOffset _phaseStarted;
    private DateTimeOffset? _waitEnds;
    private DateTimeOffset? _countdownEnds;
    private DateTimeOffset? _turnStarted;
    private DateTimeOffset? _turnEnds;
    private DateTimeOffset? _nextTurnAt;
    private DateTimeOffset? _botAt;
    private DateTimeOffset? _clockStarted;
    private int _turnDice;
    private int _rollCount;
    private IReadOnlyList<Payout>? _payouts;
    private int _settleAttempts;
    private DateTimeOffset? _settleRetryAt;

    public Room(
        string name, Game table, GameServerOptions options, TimeProvider time, IStakeLedger ledger, IRoomJournal journal, IRoomHost host, ILogger log,
        byte[]? seed = null, string? privateCode = null, bool stakesHeld = false, RoomSeeds? seeds = null)
        : this(name, table, options, time, ledger, journal, host, log, seed is null ? FairDice.Create(name) : new FairDice(seed, name), privateCode, stakesHeld, seeds)
    {
        _waitEnds = _phaseStarted.AddSeconds(IsPrivate ? options.PrivateTables.CodeSeconds : StakesHeld ? ArrivalSeconds : options.Bots.FillAfterSeconds);
        _seedToKeep = seeds is null ? null : Convert.FromHexString(_dice.RevealSeed());
        Journal("table", new
        {
            table = table.Id, subType = table.GameSubType, type = (int)table.GameType, fee = _fee, prize = _prize, seats = table.MaxPlayer,
            @private = IsPrivate, challenge = StakesHeld,
        });
        Journal("seed-hash", new HashLine(_dice.Commitment), JournalLines.Default.HashLine);
    }

    private Room(
        string name, Game table, GameServerOptions options, TimeProvider time, IStakeLedger ledger, IRoomJournal journal, IRoomHost host, ILogger log,
        FairDice dice, string? privateCode, bool stakesHeld, RoomSeeds? seeds)
    {
        ArgumentNullException.ThrowIfNull(table);
        Name = name;
        Table = table;
        PrivateCode = privateCode;
        StakesHeld = stakesHeld;
        _options = options;
        _time = time;
        _ledger = ledger;
        _journal = journal;
        _host = host;
        _log = log;
        _seeds = seeds;
        // A command posted to a room that waits for one is handled on the poster's thread (the connection that read it,
        // or the timer), up to the step's first wait, rather than handed to another thread first.
        _inbox = Channel.CreateBounded<RoomCommand>(new BoundedChannelOptions(options.RoomQueueCommands)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
            AllowSynchronousContinuations = true,
        });
        _dice = dice;
        _fee = Tables.TableCatalogue.Fee(table);
        _prize = Tables.TableCatalogue.Prize(table);
        _subType = table.SubType;
        _phaseStarted = time.GetUtcNow();
    }

    public string Name { get; }

    /// <summary>The table being played; a private table's prize is fixed by the players who start it.</summary>
    public Game Table { get; private set; }

    public RoomPhase Phase { get; private set; } = RoomPhase.Waiting;

    /// <summary>The published SHA-256 of the dice seed.</summary>
    public string FairHash => _dice.Commitment;

    /// <summary>The game being played, once the room has started (read it only from the room's task or a test).</summary>
    public LudoGame? Game => _game;

    /// <summary>Every dice value drawn so far, in order (roll k is at k − 1).</summary>
    public IReadOnlyList<int> Rolls => _rolls;

    private readonly List<int> _rolls = [];

    /// <summary>The accounts of the persons still in the room (read it only from the room's task, or before it runs).</summary>
    public IReadOnlyList<long> People => [.. _seats.Where(s => !s.IsBot && s.Status != PlayerStatus.LEAVE).Select(s => s.Account.Id)];

    /// <summary>Hands a command to the room's owner; false (with a warning) when its queue is full.</summary>
    public bool Post(RoomCommand command)
    {
        if (_inbox.Writer.TryWrite(command))
        {
            return true;
        }
        _log.RoomQueueFull(Name, command.GetType().Name);
        return false;
    }

    /// <summary>The owner loop: handles queued commands in order and wakes itself at the nearest deadline.</summary>
    public async Task RunAsync(CancellationToken cancellationToken)
    {
        using ITimer timer = _time.CreateTimer(_ => _inbox.Writer.TryWrite(RoomCommand.Tick.Now), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        // The wait below takes no token, so the channel reuses one waiter for the room rather than one a command; the
        // stop wakes it with a tick instead, and the loop stops at its next read.
        await using CancellationTokenRegistration stop = cancellationToken.Register(() => _inbox.Writer.TryWrite(RoomCommand.Tick.Now));
        Arm(timer);
        try
        {
            while (true)
            {
                cancellationToken.ThrowIfCancellationRequested();
                if (!_inbox.Reader.TryRead(out RoomCommand? command))
                {
                    if (!await _inbox.Reader.WaitToReadAsync(CancellationToken.None).ConfigureAwait(false))
                    {
                        break;
                    }
                    continue;
                }
                try
                {
                    await Handle(command).ConfigureAwait(false);
                }
#pragma warning disable CA1031 // one faulty command must not take the room's players down with it
                catch (Exception ex)
#pragma warning restore CA1031
                {
                    _log.RoomCommandFailed(ex, Name, command.GetType().Name);
                }
                if (Phase == RoomPhase.Ended)
                {
                    break;
                }
                Arm(timer);
            }
        }
        finally
        {
            _inbox.Writer.TryComplete();
            while (_inbox.Reader.TryRead(out RoomCommand? left))
            {
                switch (left)
                {
                    case RoomCommand.Join join:
                        join.Decision.TrySetResult(false);
                        break;
                    case RoomCommand.Shutdown shutdown:
                        shutdown.Done.TrySetResult();
                        break;
                    default:
                        AnswerAfterClose(left);
                        break;
                }
            }
        }
    }

    /// <summary>Handles one command and then every deadline the clock has passed.</summary>
    public async Task Handle(RoomCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        // What the step sends to its seats leaves in one flush a link, when the step is done.
        _held.Clear();
        foreach (RoomSeat seat in _seats)
        {
            if (seat.Link is { } link)
            {
                link.HoldFlushes();
                _held.Add(link);
            }
        }
        try
        {
            await HandleCommand(command).ConfigureAwait(false);
            await RunDueAsync().ConfigureAwait(false);
        }
        finally
        {
            foreach (IPlayerLink link in _held)
            {
                link.FlushHeld();
            }
        }
        await FlushJournalAsync().ConfigureAwait(false);
    }

    private async Task HandleCommand(RoomCommand command)
    {
        switch (command)
        {
            case RoomCommand.Join join:
                await OnJoinAsync(join).ConfigureAwait(false);
                break;
            case RoomCommand.Attach attach:
                OnAttach(attach);
                break;
            case RoomCommand.Dice dice:
                OnDice(dice.AccountId, dice.Requested);
                break;
            case RoomCommand.Pin pin:
                await OnPinAsync(pin.AccountId, pin.PinId).ConfigureAwait(false);
                break;
            case RoomCommand.PrivateJoin privateJoin:
                OnPrivateJoin(privateJoin);
                break;
            case RoomCommand.PrivateLeave privateLeave:
                await OnPrivateLeaveAsync(privateLeave.AccountId, privateLeave.Link).ConfigureAwait(false);
                break;
            case RoomCommand.PrivateStart privateStart:
                await OnPrivateStartAsync(privateStart.AccountId, privateStart.Link).ConfigureAwait(false);
                break;
            case RoomCommand.Chat chat:
                OnChat(chat);
                break;
            case RoomCommand.Leave leave:
                await OnLeaveAsync(leave.AccountId).ConfigureAwait(false);
                break;
            case RoomCommand.Dropped dropped:
                OnDropped(dropped);
                break;
            case RoomCommand.Shutdown shutdown:
                await ShutdownAsync().ConfigureAwait(false);
                shutdown.Done.TrySetResult();
                break;
        }
    }

    /// <summary>The nearest deadline, or null when the room waits only for its players.</summary>
    public DateTimeOffset? NextDeadline() => Phase switch
    {
        RoomPhase.Waiting => _waitEnds,
        RoomPhase.Countdown => _countdownEnds,
        RoomPhase.Running => Min(Min(Min(_turnEnds, _nextTurnAt), _botAt), ClockEnds()),
        RoomPhase.Settling => _settleRetryAt,
        _ => null,
    };

    private static DateTimeOffset? Min(DateTimeOffset? a, DateTimeOffset? b) => a is null ? b : b is null ? a : a < b ? a : b;

    private DateTimeOffset? ClockEnds() => _game is { IsTimed: true } && _clockStarted is { } s ? s.AddSeconds(_options.TimedGameSeconds) : null;

    private void Arm(ITimer timer)
    {
        if (NextDeadline() is not { } due)
        {
            timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            return;
        }
        TimeSpan wait = due - _time.GetUtcNow();
        timer.Change(wait < TimeSpan.Zero ? TimeSpan.Zero : wait, Timeout.InfiniteTimeSpan);
    }

    private DateTimeOffset Now => _time.GetUtcNow();

    /// <summary>Only CASH tables move money; FUN tables are free practice.</summary>
    private bool MovesMoney => Table.GameType == GameType.CASH;

    private bool BotsAllowed => !IsPrivate && !StakesHeld && (Table.GameType == GameType.FUN || _options.Bots.OnCashTables);

    // A private table may start with two of its four seats taken; they face each other.
    private int[] Places => Table.MaxPlayer == 2 ? [0, 2] : IsPrivate ? [0, 2, 1, 3] : [0, 1, 2, 3];

    private RoomSeat? SeatOf(long accountId)
    {
        foreach (RoomSeat seat in _seats)
        {
            if (seat.Account.Id == accountId && !seat.IsBot)
            {
                return seat;
            }
        }
        return null;
    }
}
