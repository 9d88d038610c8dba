using System.Globalization;
using System.Threading.Channels;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol;
using Ludo.Rules;
using Microsoft.Extensions.Logging;
using RulesSubType = Ludo.Rules.GameSubType;

namespace Ludo.GameServer.Rooms;

/// <summary>The phases of a room.</summary>
public enum RoomPhase
{
    /// <summary>Gathering players ("PLAYER_WAITING_STATE"); bots fill the empty seats when the wait runs out.</summary>
    Waiting,

    /// <summary>Full, stakes held, start countdown running ("GAME_WAITING_STATE").</summary>
    Countdown,

    Running,

    Ended,
}

/// <summary>
/// One table being played: a single owner that handles <see cref="RoomCommand"/>s one at a time, from its bounded
/// channel (<see cref="RunAsync"/>) or directly in tests (<see cref="Handle"/>). Every timer is a deadline in the
/// injected clock, checked on each command; the run loop arms one timer for the nearest deadline.
/// </summary>
public sealed class Room
{
    private static readonly string[] NoRooms = [];
    private readonly GameServerOptions _options;
    private readonly TimeProvider _time;
    private readonly IStakeLedger _ledger;
    private readonly IRoomJournal _journal;
    private readonly IRoomHost _host;
    private readonly ILogger _log;
    private readonly Channel<RoomCommand> _inbox;
    private readonly List<RoomSeat> _seats = [];
    private readonly List<JournalEntry> _pendingJournal = [];
    private readonly FairDice _dice;
    private readonly decimal _fee;
    private readonly decimal _prize;
    private readonly RulesSubType _subType;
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

    public Room(string name, Game table, GameServerOptions options, TimeProvider time, IStakeLedger ledger, IRoomJournal journal, IRoomHost host, ILogger log, byte[]? seed = null)
    {
        ArgumentNullException.ThrowIfNull(table);
        Name = name;
        Table = table;
        _options = options;
        _time = time;
        _ledger = ledger;
        _journal = journal;
        _host = host;
        _log = log;
        _inbox = Channel.CreateBounded<RoomCommand>(new BoundedChannelOptions(options.RoomQueueCommands)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.DropWrite,
        });
        _dice = seed is null ? FairDice.Create(name) : new FairDice(seed, name);
        _fee = Tables.TableCatalogue.Fee(table);
        _prize = Tables.TableCatalogue.Prize(table);
        _subType = (RulesSubType)table.GameSubType;
        _phaseStarted = time.GetUtcNow();
        _waitEnds = _phaseStarted.AddSeconds(options.Bots.FillAfterSeconds);
        Journal("table", new { table = table.Id, subType = table.GameSubType, type = (int)table.GameType, fee = _fee, prize = _prize, seats = table.MaxPlayer });
        Journal("seed-hash", new { hash = _dice.Commitment });
    }

    public string Name { get; }

    public Game Table { get; }

    public RoomPhase Phase { get; private set; } = RoomPhase.Waiting;

    /// <summary>The published SHA-256 of the dice seed.</summary>
    public string FairHash => _dice.Commitment;

    /// <summary>The game being played, once the room has started (read it only from the room's task or a test).</summary>
    public LudoGame? Game => _game;

    /// <summary>Every dice value drawn so far, in order (roll k is at k − 1).</summary>
    public IReadOnlyList<int> Rolls => _rolls;

    private readonly List<int> _rolls = [];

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
        using ITimer timer = _time.CreateTimer(_ => _inbox.Writer.TryWrite(new RoomCommand.Tick()), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        Arm(timer);
        try
        {
            await foreach (RoomCommand command in _inbox.Reader.ReadAllAsync(cancellationToken).ConfigureAwait(false))
            {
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
                }
            }
        }
    }

    /// <summary>Handles one command and then every deadline the clock has passed.</summary>
    public async Task Handle(RoomCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        switch (command)
        {
            case RoomCommand.Join join:
                OnJoin(join);
                break;
            case RoomCommand.Attach attach:
                OnAttach(attach);
                break;
            case RoomCommand.Dice dice:
                OnDice(dice.AccountId, dice.Requested);
                break;
            case RoomCommand.Pin pin:
                OnPin(pin.AccountId, pin.PinId);
                break;
            case RoomCommand.Chat chat:
                OnChat(chat);
                break;
            case RoomCommand.Leave leave:
                OnLeave(leave.AccountId);
                break;
            case RoomCommand.Dropped dropped:
                OnDropped(dropped);
                break;
            case RoomCommand.Shutdown shutdown:
                await ShutdownAsync().ConfigureAwait(false);
                shutdown.Done.TrySetResult();
                break;
        }
        await RunDueAsync().ConfigureAwait(false);
        await FlushJournalAsync().ConfigureAwait(false);
    }

    /// <summary>The nearest deadline, or null when the room waits only for its players.</summary>
    public DateTimeOffset? NextDeadline() => Phase switch
    {
        RoomPhase.Waiting => _waitEnds,
        RoomPhase.Countdown => _countdownEnds,
        RoomPhase.Running => Min(Min(Min(_turnEnds, _nextTurnAt), _botAt), ClockEnds()),
        _ => null,
    };

    /// <summary>Account ids of the people seated (not bots).</summary>
    public IReadOnlyList<long> Humans() => _seats.Where(s => !s.IsBot).Select(s => s.Account.Id).ToArray();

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

    private bool BotsAllowed => Table.GameType == GameType.FUN || _options.Bots.OnCashTables;

    private int[] Places => Table.MaxPlayer == 2 ? [0, 2] : [0, 1, 2, 3];

    private RoomSeat? SeatOf(long accountId) => _seats.Find(s => s.Account.Id == accountId && !s.IsBot);

    // ---- joining and waiting ----

    private void OnJoin(RoomCommand.Join join)
    {
        RoomSeat? existing = SeatOf(join.Account.Id);
        if (existing is not null && Phase == RoomPhase.Waiting)
        {
            existing.Link = join.Link;
            join.Decision.TrySetResult(true);
            SendJoinReply(join.Link);
            return;
        }
        if (Phase != RoomPhase.Waiting || _seats.Count >= Table.MaxPlayer || existing is not null)
        {
            join.Decision.TrySetResult(false);
            return;
        }
        int place = Places.First(p => _seats.All(s => s.Place != p));
        var seat = new RoomSeat(place, join.Account, isBot: false) { Link = join.Link, Balance = join.Balance };
        _seats.Add(seat);
        _host.Seated(join.Account.Id, this);
        Journal("seats", new { place, account = join.Account.Id, user = join.Account.UserName });
        join.Decision.TrySetResult(true);
        SendJoinReply(join.Link);
        join.Link.Send(GameCommands.PlayerWaitingState, WaitingPayload(_options.Bots.FillAfterSeconds, _phaseStarted));
        BroadcastState();
        if (_seats.Count == Table.MaxPlayer)
        {
            _ = StartCountdownAsync();
        }
    }

    private void SendJoinReply(IPlayerLink link)
    {
        link.Send(GameCommands.JoinRoomRequest, RoomPayloads.ToParam(new Responce
        {
            Status = true,
            RoomStatus = true,
            Message = "Joined the table",
            RoomName = Name,
        }));
    }

    private KXObject WaitingPayload(int seconds, DateTimeOffset since) => RoomPayloads.ToParam(new GameWatingData
    {
        MaxTime = seconds,
        CurrentTime = (int)Math.Min(seconds, (Now - since).TotalSeconds),
    });

    private async Task RunDueAsync()
    {
        for (int guard = 0; guard < 10_000 && NextDeadline() is { } due && due <= Now; guard++)
        {
            switch (Phase)
            {
                case RoomPhase.Waiting:
                    await WaitRanOutAsync().ConfigureAwait(false);
                    break;
                case RoomPhase.Countdown:
                    Begin();
                    break;
                case RoomPhase.Running:
                    await RunningDeadlineAsync().ConfigureAwait(false);
                    break;
            }
        }
    }

    private async Task WaitRanOutAsync()
    {
        if (_seats.Count == 0)
        {
            await CloseAsync().ConfigureAwait(false);
            return;
        }
        if (BotsAllowed)
        {
            while (_seats.Count < Table.MaxPlayer)
            {
                int place = Places.First(p => _seats.All(s => s.Place != p));
                PlayerAccount bot = BotRoster.Create();
                _seats.Add(new RoomSeat(place, bot, isBot: true) { Balance = _fee });
                Journal("seats", new { place, bot = bot.UserName });
            }
            BroadcastState();
            await StartCountdownAsync().ConfigureAwait(false);
            return;
        }
        _phaseStarted = Now;
        _waitEnds = Now.AddSeconds(_options.Bots.FillAfterSeconds);
        Broadcast(GameCommands.PlayerWaitingState, WaitingPayload(_options.Bots.FillAfterSeconds, _phaseStarted));
    }

    private async Task StartCountdownAsync()
    {
        if (Phase != RoomPhase.Waiting)
        {
            return;
        }
        Phase = RoomPhase.Countdown;
        _waitEnds = null;
        _host.Locked(this);
        var stakes = _seats.Where(s => !s.IsBot).Select(s => new Stake(s.Account.Id, _fee)).ToArray();
        try
        {
            await _ledger.HoldAsync(Name, Table.GameType, stakes, CancellationToken.None).ConfigureAwait(false);
        }
        catch (InsufficientFundsException ex)
        {
            RoomSeat? poor = SeatOf(ex.AccountId);
            _log.StakeRefused(Name, ex.AccountId);
            foreach (RoomSeat seat in _seats.Where(s => !s.IsBot))
            {
                string message = seat == poor ? "You do not have enough balance for this table." : "A player could not cover the entry fee. Please join again.";
                seat.Link?.Send(GameCommands.GameExit, RoomPayloads.ToParam(new Responce { Status = false, RoomName = Name, Message = message }));
            }
            await CloseAsync().ConfigureAwait(false);
            return;
        }
        Journal("hold", new { stakes = stakes.Select(s => new { account = s.AccountId, amount = s.Amount }) });
        await RefreshBalancesAsync().ConfigureAwait(false);
        _phaseStarted = Now;
        _countdownEnds = Now.AddSeconds(_options.StartCountdownSeconds);
        Broadcast(GameCommands.GameWaitingState, WaitingPayload(_options.StartCountdownSeconds, _phaseStarted));
        BroadcastState();
        BroadcastProfileEvent();
    }

    private void Begin()
    {
        Phase = RoomPhase.Running;
        _countdownEnds = null;
        _game = new LudoGame(_subType, _seats.Select(s => s.Place).ToArray(), GameEnd.FirstFinisher);
        _clockStarted = Now;
        var init = new KXObject();
        init.PutBool("status", true);
        init.PutUtfString(ProtocolKeys.RoomName, Name);
        init.PutUtfString("FAIR_HASH", _dice.Commitment);
        Broadcast(GameCommands.InitGameState, init);
        foreach (RoomSeat seat in _seats.Where(s => s.LeftBeforeStart))
        {
            _game.Retire(_game.SeatOfPlace(seat.Place));
        }
        BroadcastState();
        if (_game.IsOver)
        {
            _ = FinishAsync();
            return;
        }
        StartTurn();
    }

    // ---- turns ----

    private RoomSeat SeatAtIndex(int index) => _seats.First(s => s.Place == _game!.Seats[index].Place);

    private void StartTurn()
    {
        LudoGame game = _game!;
        _nextTurnAt = null;
        _turnDice = _dice.Next();
        _rollCount++;
        _rolls.Add(_turnDice);
        RoomSeat seat = SeatAtIndex(game.Turn);
        Journal("roll", new { k = _rollCount, place = seat.Place, dice = _turnDice });
        _turnStarted = Now;
        _turnEnds = Now.AddSeconds(_options.TurnSeconds);
        _botAt = seat.IsBot ? Now.AddMilliseconds(_options.Bots.ThinkMilliseconds) : null;
        Broadcast(GameCommands.DiceTurnEvent, DiceTurnPayload(seat));
    }

    /// <summary>The turn start; "FAIR_ROLL" numbers the roll so a player can check each value against the revealed seed.</summary>
    private KXObject DiceTurnPayload(RoomSeat seat)
    {
        KXObject param = RoomPayloads.ToParam(new DiceTrunData
        {
            Player = RoomPayloads.PlayerOf(seat, _game),
            MaxTime = _options.TurnSeconds,
            CurrentTime = TurnElapsed(),
            Message = "",
            Dice = _turnDice,
        });
        param.PutInt("FAIR_ROLL", _rollCount);
        return param;
    }

    private int TurnElapsed() => _turnStarted is { } s ? (int)Math.Min(_options.TurnSeconds, (Now - s).TotalSeconds) : 0;

    private KXObject PinTurnPayload()
    {
        RoomSeat mover = SeatAtIndex(_game!.MovingSeat);
        KXObject param = RoomPayloads.ToParam(new PinTrunData
        {
            Status = true,
            Player = RoomPayloads.PlayerOf(mover, _game, _game.Movable),
            MaxTime = _options.TurnSeconds,
            CurrentTime = TurnElapsed(),
            Message = "",
        });
        param.PutInt(ProtocolKeys.Dice, _game.Dice);
        return param;
    }

    private bool OnTurn(long accountId, out RoomSeat seat)
    {
        seat = null!;
        if (Phase != RoomPhase.Running || _game is null || _nextTurnAt is not null)
        {
            return false;
        }
        RoomSeat current = SeatAtIndex(_game.Turn);
        if (current.Account.Id != accountId)
        {
            return false;
        }
        seat = current;
        return true;
    }

    private void OnDice(long accountId, int requested)
    {
        if (!OnTurn(accountId, out RoomSeat seat) || _game!.Phase != TurnPhase.Roll)
        {
            Refuse(accountId, GameCommands.DiceClickRequest, "It is not your turn to roll.");
            return;
        }
        if (requested is >= 1 and <= 6 && _options.DevelopmentDice && Table.GameType != GameType.CASH)
        {
            Journal("dev-dice", new { k = _rollCount, dice = requested });
            _turnDice = requested;
        }
        Roll(seat);
    }

    private void Roll(RoomSeat seat)
    {
        LudoGame game = _game!;
        int dice = _turnDice;
        RollResult result = game.Roll(dice);
        if (result.TurnPassed)
        {
            var param = RoomPayloads.ToParam(new PinTrunData
            {
                Status = true,
                Player = RoomPayloads.PlayerOf(seat, game),
                MaxTime = _options.TurnSeconds,
                CurrentTime = TurnElapsed(),
                Message = "No move",
            });
            param.PutInt(ProtocolKeys.Dice, dice);
            Broadcast(GameCommands.PinTurnEvent, param);
            _turnEnds = null;
            _botAt = null;
            _nextTurnAt = Now.AddMilliseconds(_options.NoMoveDelayMilliseconds);
            return;
        }
        _turnStarted = Now;
        _turnEnds = Now.AddSeconds(_options.TurnSeconds);
        _botAt = seat.IsBot ? Now.AddMilliseconds(_options.Bots.ThinkMilliseconds) : null;
        Broadcast(GameCommands.PinTurnEvent, PinTurnPayload());
    }

    private void OnPin(long accountId, int pinId)
    {
        if (!OnTurn(accountId, out RoomSeat seat) || _game!.Phase != TurnPhase.Move)
        {
            RefusePin(accountId, pinId, "It is not your turn to move.");
            return;
        }
        Move(seat, pinId, accountId);
    }

    private void Move(RoomSeat seat, int pinId, long accountId)
    {
        LudoGame game = _game!;
        int moverPlace = game.Seats[game.MovingSeat].Place;
        MoveResult? move = Board.FromTokenId(pinId) is { } t && t.Place == moverPlace ? game.TryMove(t.Token) : null;
        if (move is null)
        {
            RefusePin(accountId, pinId, "This token cannot move.");
            return;
        }
        RoomSeat mover = SeatAtIndex(move.Seat);
        int bytePin = move.Captured is { } c ? Board.TokenId(game.Seats[c.Seat].Place, c.Token) : 0;
        Journal("move", new { place = mover.Place, pin = pinId, from = move.From, to = move.To, steps = move.Steps, capture = bytePin });
        var reply = RoomPayloads.ToParam(new PinClickResponceData
        {
            Player = RoomPayloads.PlayerOf(mover, game),
            Status = true,
            RoomName = Name,
            PinId = pinId,
            BytePin = bytePin,
            Message = "",
            Dice = move.Steps,
            PinPos = move.To,
        });
        Broadcast(GameCommands.PinClickRequest, reply);
        _ = seat;
        if (game.IsOver)
        {
            _ = FinishAsync();
            return;
        }
        StartTurn();
    }

    private async Task RunningDeadlineAsync()
    {
        LudoGame game = _game!;
        DateTimeOffset now = Now;
        if (ClockEnds() is { } end && end <= now)
        {
            Journal("clock", new { ended = true });
            game.EndByClock();
            await FinishAsync().ConfigureAwait(false);
            return;
        }
        if (_nextTurnAt is { } next && next <= now)
        {
            StartTurn();
            return;
        }
        if (_botAt is { } bot && bot <= now)
        {
            _botAt = null;
            RoomSeat seat = SeatAtIndex(game.Turn);
            if (game.Phase == TurnPhase.Roll)
            {
                Roll(seat);
            }
            else if (ComputerChoice.Choose(game) is int token)
            {
                Move(seat, Board.TokenId(game.Seats[game.MovingSeat].Place, token), seat.Account.Id);
            }
            return;
        }
        if (_turnEnds is { } ends && ends <= now)
        {
            int index = game.Turn;
            RoomSeat seat = SeatAtIndex(index);
            game.MissTurn();
            Journal("skip", new { place = seat.Place, missed = game.Seats[index].MissedTurns });
            if (game.Seats[index].MissedTurns >= _options.MaxSkip)
            {
                game.Retire(index);
                seat.Status = PlayerStatus.LEAVE;
                Journal("out", new { place = seat.Place, missed = _options.MaxSkip });
            }
            BroadcastState();
            if (game.IsOver)
            {
                await FinishAsync().ConfigureAwait(false);
                return;
            }
            StartTurn();
        }
    }

    // ---- people coming and going ----

    private void OnAttach(RoomCommand.Attach attach)
    {
        RoomSeat? seat = SeatOf(attach.AccountId);
        if (seat is null || Phase == RoomPhase.Ended)
        {
            attach.Link.Send(GameCommands.GameExit, RoomPayloads.ToParam(new Responce
            {
                Status = false,
                RoomName = Name,
                Message = "Game does not exist.\n OR Game has been finished.",
            }));
            return;
        }
        bool cameBack = seat.Status == PlayerStatus.DISCONNECT;
        seat.Link = attach.Link;
        if (cameBack)
        {
            seat.Status = PlayerStatus.ACTIVE;
            Journal("back", new { place = seat.Place });
        }
        switch (Phase)
        {
            case RoomPhase.Waiting:
                attach.Link.Send(GameCommands.PlayerWaitingState, WaitingPayload(_options.Bots.FillAfterSeconds, _phaseStarted));
                break;
            case RoomPhase.Countdown:
                attach.Link.Send(GameCommands.GameWaitingState, WaitingPayload(_options.StartCountdownSeconds, _phaseStarted));
                break;
        }
        if (cameBack)
        {
            BroadcastState();
        }
        else
        {
            attach.Link.Send(GameCommands.UpdatePlayerEvent, StatePayload());
        }
        if (Phase == RoomPhase.Running && _nextTurnAt is null)
        {
            attach.Link.Send(GameCommands.DiceTurnEvent, DiceTurnPayload(SeatAtIndex(_game!.Turn)));
            if (_game.Phase == TurnPhase.Move)
            {
                attach.Link.Send(GameCommands.PinTurnEvent, PinTurnPayload());
            }
        }
    }

    private void OnLeave(long accountId)
    {
        RoomSeat? seat = SeatOf(accountId);
        if (seat is null)
        {
            return;
        }
        var reply = new KXObject();
        reply.PutBool("status", true);
        reply.PutUtfString(ProtocolKeys.RoomName, Name);
        seat.Link?.Send(SystemCommands.LeaveRoom, reply);
        Journal("leave", new { place = seat.Place });
        switch (Phase)
        {
            case RoomPhase.Waiting:
                Unseat(seat);
                BroadcastState();
                if (_seats.Count == 0)
                {
                    _ = CloseAsync();
                }
                break;
            case RoomPhase.Countdown:
                seat.Status = PlayerStatus.LEAVE;
                seat.LeftBeforeStart = true;
                seat.Link = null;
                break;
            case RoomPhase.Running:
                seat.Status = PlayerStatus.LEAVE;
                seat.Link = null;
                Retire(seat);
                break;
        }
    }

    private void OnDropped(RoomCommand.Dropped dropped)
    {
        RoomSeat? seat = SeatOf(dropped.AccountId);
        if (seat is null || !ReferenceEquals(seat.Link, dropped.Link))
        {
            return;
        }
        seat.Link = null;
        if (Phase == RoomPhase.Waiting)
        {
            Unseat(seat);
            BroadcastState();
            return;
        }
        if (seat.Status == PlayerStatus.ACTIVE)
        {
            seat.Status = PlayerStatus.DISCONNECT;
            Journal("drop", new { place = seat.Place });
            BroadcastState();
        }
    }

    private void Retire(RoomSeat seat)
    {
        LudoGame game = _game!;
        int index = game.SeatOfPlace(seat.Place);
        bool wasOnTurn = game.Turn == index;
        game.Retire(index);
        if (!game.IsOver && _seats.Where(s => !s.IsBot).All(s => s.Status == PlayerStatus.LEAVE))
        {
            // No person is left to play for: the match ends where it stands and the house's seats take it.
            game.EndByClock();
        }
        BroadcastState();
        if (game.IsOver)
        {
            _ = FinishAsync();
        }
        else if (wasOnTurn)
        {
            StartTurn();
        }
    }

    private void Unseat(RoomSeat seat)
    {
        _seats.Remove(seat);
        _host.Unseated(seat.Account.Id, this);
    }

    private void OnChat(RoomCommand.Chat chat)
    {
        RoomSeat? from = SeatOf(chat.AccountId);
        if (from is null || string.IsNullOrEmpty(chat.Message))
        {
            return;
        }
        string message = chat.Message.Length > 200 ? chat.Message[..200] : chat.Message;
        string to = string.IsNullOrEmpty(chat.To) ? from.Account.UserName : chat.To;
        KXObject line = RoomPayloads.ToParam(new ChatData
        {
            Message = message,
            RoomName = Name,
            From = from.Account.UserName,
            To = to,
            Type = chat.Type == 1 ? ChatType.EMOJI : ChatType.CHAT,
        });
        bool everyone = to == from.Account.UserName;
        foreach (RoomSeat seat in _seats)
        {
            if (everyone || seat == from || seat.Account.UserName == to)
            {
                seat.Link?.Send(GameCommands.ChatRequest, line);
            }
        }
    }

    // ---- the end ----

    private async Task FinishAsync()
    {
        if (Phase == RoomPhase.Ended)
        {
            return;
        }
        LudoGame game = _game!;
        Phase = RoomPhase.Ended;
        _turnEnds = _botAt = _nextTurnAt = null;
        IReadOnlyList<Standing> standings = game.Standings();
        IReadOnlyList<int> winners = game.Winners();
        decimal share = winners.Count == 0 ? 0 : decimal.Round(_prize / winners.Count, 2, MidpointRounding.ToZero);
        var payouts = new List<Payout>();
        foreach (Standing standing in standings)
        {
            RoomSeat seat = SeatAtIndex(standing.Seat);
            seat.WinPos = standing.Rank;
            if (winners.Contains(standing.Seat))
            {
                seat.Status = PlayerStatus.WINNER;
                seat.WinAmount = share;
                if (!seat.IsBot)
                {
                    payouts.Add(new Payout(seat.Account.Id, share));
                }
            }
            else if (seat.Status != PlayerStatus.LEAVE)
            {
                seat.Status = PlayerStatus.LOSS;
            }
        }
        Journal("result", new
        {
            standings = standings.Select(s => new { place = SeatAtIndex(s.Seat).Place, rank = s.Rank, score = s.Score }),
            paid = payouts.Select(p => new { account = p.AccountId, amount = p.Amount }),
        });
        Journal("seed", new { seed = _dice.RevealSeed() });
        try
        {
            await _ledger.SettleAsync(Name, payouts, CancellationToken.None).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // an unsettled room stays open in the ledger and is refunded at the next start
        catch (Exception ex)
#pragma warning restore CA1031
        {
            _log.MoneyStepFailed(ex, Name, "settlement");
        }
        await RefreshBalancesAsync().ConfigureAwait(false);
        BroadcastState();
        var winner = new KXObject();
        winner.PutBool("status", true);
        winner.PutUtfString(ProtocolKeys.RoomName, Name);
        winner.PutUtfString("FAIR_HASH", _dice.Commitment);
        winner.PutUtfString("FAIR_SEED", _dice.RevealSeed());
        Broadcast(GameCommands.WinnerEvent, winner);
        Broadcast(GameCommands.GameExit, RoomPayloads.ToParam(new Responce { Status = true, RoomName = Name, Message = "Game over" }));
        BroadcastProfileEvent();
        await CloseAsync().ConfigureAwait(false);
    }

    private async Task ShutdownAsync()
    {
        if (Phase is RoomPhase.Countdown or RoomPhase.Running)
        {
            try
            {
                await _ledger.RefundAsync(Name, CancellationToken.None).ConfigureAwait(false);
                Journal("void", new { reason = "server shut down" });
            }
#pragma warning disable CA1031 // the next start voids the room if this refund did not go through
            catch (Exception ex)
#pragma warning restore CA1031
            {
                _log.MoneyStepFailed(ex, Name, "refund at shutdown");
            }
            foreach (RoomSeat seat in _seats)
            {
                seat.Status = PlayerStatus.CANCEL;
            }
            await RefreshBalancesAsync().ConfigureAwait(false);
            Broadcast(GameCommands.GameExit, RoomPayloads.ToParam(new Responce { Status = false, RoomName = Name, Message = "The server is restarting. Your entry fee has been returned." }));
            BroadcastProfileEvent();
        }
        Phase = RoomPhase.Ended;
        await CloseAsync().ConfigureAwait(false);
    }

    private async Task CloseAsync()
    {
        Phase = RoomPhase.Ended;
        foreach (RoomSeat seat in _seats.Where(s => !s.IsBot))
        {
            _host.Unseated(seat.Account.Id, this);
        }
        _host.Closed(this);
        await FlushJournalAsync().ConfigureAwait(false);
    }

    // ---- sending and bookkeeping ----

    private KXObject StatePayload() => RoomPayloads.ToParam(new GamePlayer
    {
        Status = true,
        RoomStatus = Phase == RoomPhase.Waiting,
        Message = "",
        RoomName = Name,
        RoomCategory = RoomCategory.normal,
        Players = _seats.OrderBy(s => s.Place).Select(s => RoomPayloads.PlayerOf(s, _game)).ToList(),
        Game = Table,
        GameCurrentTime = _game is { IsTimed: true } && _clockStarted is { } c ? (int)Math.Min(_options.TimedGameSeconds, (Now - c).TotalSeconds) : 0,
        GameMaxTime = _game is { IsTimed: true } || _subType is RulesSubType.TURBO or RulesSubType.BITE ? _options.TimedGameSeconds : 0,
        MaxSkip = _options.MaxSkip,
    });

    private void BroadcastState() => Broadcast(GameCommands.UpdatePlayerEvent, StatePayload());

    private void Broadcast(string command, KXObject param)
    {
        foreach (RoomSeat seat in _seats)
        {
            seat.Link?.Send(command, param);
        }
    }

    private void BroadcastProfileEvent()
    {
        foreach (RoomSeat seat in _seats.Where(s => !s.IsBot))
        {
            var param = new KXObject();
            param.PutDouble("chips", (double)seat.Balance);
            seat.Link?.Send(GameCommands.ProfileEvent, param);
        }
    }

    private async Task RefreshBalancesAsync()
    {
        foreach (RoomSeat seat in _seats.Where(s => !s.IsBot))
        {
            try
            {
                seat.Balance = await _ledger.BalanceAsync(seat.Account.Id, Table.GameType, CancellationToken.None).ConfigureAwait(false);
            }
#pragma warning disable CA1031 // a balance that cannot be read now is shown as it was
            catch (Exception ex)
#pragma warning restore CA1031
            {
                _log.BalanceNotRefreshed(ex, Name, seat.Account.Id);
            }
        }
    }

    private void Refuse(long accountId, string command, string message)
    {
        RoomSeat? seat = SeatOf(accountId);
        seat?.Link?.Send(command, RoomPayloads.ToParam(new Responce { Status = false, RoomName = Name, Message = message }));
    }

    private void RefusePin(long accountId, int pinId, string message)
    {
        RoomSeat? seat = SeatOf(accountId);
        seat?.Link?.Send(GameCommands.PinClickRequest, RoomPayloads.ToParam(new PinClickResponceData
        {
            Status = false,
            RoomName = Name,
            PinId = pinId,
            Message = message,
            PinPos = -1,
        }));
    }

    private void Journal(string kind, object payload) => _pendingJournal.Add(new JournalEntry(kind, System.Text.Json.JsonSerializer.Serialize(payload)));

    private async Task FlushJournalAsync()
    {
        if (_pendingJournal.Count == 0)
        {
            return;
        }
        JournalEntry[] entries = [.. _pendingJournal];
        _pendingJournal.Clear();
        try
        {
            foreach (JournalEntry entry in entries)
            {
                await _journal.AppendAsync(Name, entry, CancellationToken.None).ConfigureAwait(false);
            }
        }
#pragma warning disable CA1031 // a journal that cannot be written must not stop the match; the loss is logged
        catch (Exception ex)
#pragma warning restore CA1031
        {
            _log.JournalFailed(ex, Name, entries.Length);
        }
    }
}
