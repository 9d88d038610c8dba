using Ludo.GameServer.Backing;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Tables;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using Ludo.Rules;

using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.GameServer.Tests.Rooms;

/// <summary>
/// One room on a manual clock with an in-memory ledger and journal; players join by account number. With a private
/// code the room is a private table on the terms of the public table.
/// </summary>
internal sealed class RoomFixture : IRoomHost
{
    public static readonly byte[] Seed = Enumerable.Range(0, 32).Select(i => (byte)(i * 7)).ToArray();

    /// <summary>
    /// A fixture on these terms; with <paramref name="rebuild"/> its room is the one rebuild makes (a room taken over
    /// from its journal) instead of a new one.
    /// </summary>
    public RoomFixture(
        GameServerOptions options, GameSubType subType, GameType type, int seats, InMemoryLedger? ledger = null, string? privateCode = null, InMemoryJournal? journal = null,
        Func<RoomFixture, Room>? rebuild = null)
    {
        Options = options;
        Ledger = ledger ?? new InMemoryLedger();
        Journal = journal ?? new InMemoryJournal();
        Table = new TableCatalogue(options).All.First(g => g.GameSubType == (int)subType && g.GameType == type && g.MaxPlayer == seats && g.MinAmount == 10);
        if (privateCode is not null)
        {
            Table = TableCatalogue.Private(Table, seats, options.HouseSharePercent);
        }
        Room = rebuild?.Invoke(this) ?? new Room("ROOM-T", Table, options, Time, Ledger, Journal, this, NullLogger.Instance, Seed, privateCode);
    }

    public GameServerOptions Options { get; }

    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 12, 23, 8, 0, 0, TimeSpan.Zero));

    public InMemoryLedger Ledger { get; }

    public InMemoryJournal Journal { get; }

    public Game Table { get; }

    public Room Room { get; }

    public Dictionary<long, RecordingLink> Links { get; } = [];

    public bool ClosedCalled { get; private set; }

    public static GameServerOptions DefaultOptions(bool botsOnCash = true) => new()
    {
        TurnSeconds = 10,
        MaxSkip = 3,
        StartCountdownSeconds = 3,
        TimedGameSeconds = 120,
        NoMoveDelayMilliseconds = 500,
        Bots = new BotOptions { FillAfterSeconds = 15, ThinkMilliseconds = 800, OnCashTables = botsOnCash },
    };

    /// <summary>An account whose user name is a mobile number, as the web service makes them.</summary>
    public static PlayerAccount Account(long id) => new(id, MobileOf(id), "Player " + id, "1", false);

    public static string MobileOf(long id) => "98765" + id.ToString("D5", System.Globalization.CultureInfo.InvariantCulture);

    public async Task<bool> Join(long id, decimal deposit = 100m)
    {
        Ledger.Deposit(id, Table.GameType, deposit);
        var link = new RecordingLink("s" + id);
        Links[id] = link;
        var decision = new TaskCompletionSource<bool>();
        await Room.Handle(new RoomCommand.Join(Account(id), link, deposit, decision));
        return await decision.Task;
    }

    /// <summary>Creates (the first call) or joins the private table by code, funded first.</summary>
    public async Task<RecordingLink> JoinPrivate(long id, decimal deposit = 100m, bool creating = false)
    {
        Ledger.Deposit(id, Table.GameType, deposit);
        var link = new RecordingLink("s" + id);
        Links[id] = link;
        await Room.Handle(new RoomCommand.PrivateJoin(Account(id), link, deposit, creating));
        return link;
    }

    public Task Do(RoomCommand command) => Room.Handle(command);

    /// <summary>Moves the clock to the room's next deadline and lets it act.</summary>
    public async Task AdvanceToDeadline()
    {
        DateTimeOffset due = Room.NextDeadline() ?? throw new InvalidOperationException("the room has no deadline");
        if (due > Time.GetUtcNow())
        {
            Time.SetUtcNow(due);
        }
        await Room.Handle(new RoomCommand.Tick());
    }

    public async Task Advance(TimeSpan by)
    {
        Time.Advance(by);
        await Room.Handle(new RoomCommand.Tick());
    }

    /// <summary>
    /// Plays the match to its end: each person rolls and moves its first movable token as soon as its turn message
    /// arrives, everything else (bots, pauses) runs by moving the clock.
    /// </summary>
    public async Task PlayToEnd(int maxSteps = 20_000)
    {
        for (int step = 0; step < maxSteps && Room.Phase != RoomPhase.Ended; step++)
        {
            await Step();
        }
        Assert.Equal(RoomPhase.Ended, Room.Phase);
    }

    /// <summary>One step of <see cref="PlayToEnd"/>: a person's roll or move when one is due, else the next deadline.</summary>
    public async Task Step()
    {
        if (Room.Phase == RoomPhase.Running && NextHumanAction() is { } action)
        {
            await Room.Handle(action);
        }
        else
        {
            await AdvanceToDeadline();
        }
    }

    /// <summary>The player comes back to the room on a new link, as after signing in again.</summary>
    public async Task<RecordingLink> Attach(long id)
    {
        var link = new RecordingLink("s" + id + "-again");
        Links[id] = link;
        await Room.Handle(new RoomCommand.Attach(id, link));
        return link;
    }

    private RoomCommand? NextHumanAction()
    {
        foreach ((long id, RecordingLink link) in Links)
        {
            (string Command, KXObject Param) last = link.Messages.LastOrDefault(m => m.Command is GameCommands.DiceTurnEvent or GameCommands.PinTurnEvent or GameCommands.PinClickRequest);
            if (last.Param is null)
            {
                continue;
            }
            KXObject player = last.Param.GetKXObject("PLAYER");
            if (player.GetUtfString("userName") != MobileOf(id))
            {
                continue;
            }
            if (last.Command == GameCommands.DiceTurnEvent)
            {
                return new RoomCommand.Dice(id, 0);
            }
            if (last.Command == GameCommands.PinTurnEvent)
            {
                Pin? movable = MatchJson.Read<PinTrunData>(last.Param.ToString()).Player!.Pins!.FirstOrDefault(p => p.Moveble);
                if (movable is not null)
                {
                    return new RoomCommand.Pin(id, movable.Id);
                }
            }
        }
        return null;
    }

    /// <summary>The persons the room says are seated with it now.</summary>
    public HashSet<long> SeatedAccounts { get; } = [];

    public void Seated(long accountId, Room room) => SeatedAccounts.Add(accountId);

    public void Unseated(long accountId, Room room) => SeatedAccounts.Remove(accountId);

    public void Locked(Room room)
    {
    }

    public void Closed(Room room) => ClosedCalled = true;
}
