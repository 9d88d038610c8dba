using Ludo.GameServer.Backing;
using Ludo.GameServer.Ownership;
using Ludo.GameServer.Tables;
using Ludo.Protocol.MatchRecords;
using Ludo.Rules;
using Microsoft.Extensions.Logging;

namespace Ludo.GameServer.Rooms;

// A running match rebuilt from its journal by the process that took its room over.
public sealed partial class Room
{
    /// <summary>
    /// The room of a started match as its journal tells it, ready to play on from the last line: the table, the seats
    /// (every person's as dropped until the player comes back), the game replayed move by move, the next roll of the
    /// seed's sequence, whose turn it is and whether its roll awaits a move. Each clock goes on with the time it had
    /// left at the last line, after <see cref="GameServerOptions.ReconnectGraceSeconds"/> for the players to reconnect.
    /// </summary>
    /// <exception cref="RoomRestoreException">The journal does not replay, or the seed is not the one it committed to.</exception>
    public static Room FromJournal(
        string name, IReadOnlyList<JournalEntry> entries, byte[] seed, TableCatalogue tables, GameServerOptions options, TimeProvider time,
        IStakeLedger ledger, IRoomJournal journal, IRoomHost host, ILogger log, RoomSeeds? seeds = null)
    {
        ArgumentNullException.ThrowIfNull(seed);
        ArgumentNullException.ThrowIfNull(options);
        RoomReplay replay = RoomReplay.Read(name, entries);
        if (seed.Length != FairDice.SeedBytes || FairDice.CommitmentOf(seed) != replay.Hash)
        {
            throw new RoomRestoreException("the kept seed is not the one whose hash the room published");
        }
        var dice = new FairDice(seed, name);
        for (int k = 1; k <= replay.Rolls.Count; k++)
        {
            if (dice.Next() != replay.Rolls[k - 1])
            {
                throw new RoomRestoreException($"roll {k} of the journal is not the seed's");
            }
        }
        var room = new Room(name, replay.Table(tables), options, time, ledger, journal, host, log, dice, replay.Private ? "" : null, replay.Challenge, seeds);
        room.Resume(replay);
        return room;
    }

    private void Resume(RoomReplay replay)
    {
        LudoGame game = replay.Game!;
        Phase = RoomPhase.Running;
        _game = game;
        _rolls.AddRange(replay.Rolls);
        _rollCount = replay.Rolls.Count;
        _turnDice = replay.TurnDice;
        foreach (ReplayedSeat seated in replay.Seats.Values.OrderBy(s => s.Place))
        {
            bool gone = replay.Out.Contains(seated.Place);
            var seat = new RoomSeat(seated.Place, seated.Account, seated.IsBot)
            {
                Status = gone ? PlayerStatus.LEAVE : seated.IsBot ? PlayerStatus.ACTIVE : PlayerStatus.DISCONNECT,
                Balance = seated.IsBot ? _fee : 0,
            };
            _seats.Add(seat);
            if (!seated.IsBot && !gone)
            {
                _host.Seated(seated.Account.Id, this);
            }
        }
        Journal("resume", new RollNumberLine(_rollCount), JournalLines.Default.RollNumberLine);
        DateTimeOffset now = Now;
        TimeSpan grace = TimeSpan.FromSeconds(_options.ReconnectGraceSeconds);
        // A moment of the journal moves by this much: the time between it and the last line is kept, the grace added.
        TimeSpan shift = now + grace - DateTimeOffset.FromUnixTimeMilliseconds(replay.LastAt);
        if (game.IsTimed)
        {
            _clockStarted = DateTimeOffset.FromUnixTimeMilliseconds(replay.StartedAt) + shift;
        }
        if (game.IsOver)
        {
            _nextTurnAt = now;
            return;
        }
        if (!replay.TurnDrawn)
        {
            _nextTurnAt = now + grace;
            return;
        }
        RoomSeat onTurn = SeatAtIndex(game.Turn);
        _turnStarted = DateTimeOffset.FromUnixTimeMilliseconds(replay.TurnStartedAt) + shift;
        _turnEnds = _turnStarted.Value.AddSeconds(_options.TurnSeconds);
        _botAt = onTurn.IsBot ? (now + grace).AddMilliseconds(_options.Bots.ThinkMilliseconds) : null;
    }
}
