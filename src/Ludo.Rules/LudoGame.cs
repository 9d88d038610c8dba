namespace Ludo.Rules;

/// <summary>
/// The referee of one game of Ludo: pure and single-threaded, shared by the game server and the offline engine.
/// Callers feed it dice values and token choices; it decides movable tokens, moves, captures, turns and results.
/// <para>
/// Movement. A token in the yard leaves only with a six, which puts it on its start cell (one step). A token on
/// the board moves the rolled number of steps and may not overshoot home (56). In <see cref="GameSubType.BITE"/>
/// a seat's home column stays shut until that seat has captured a token: until then its tokens run past step 50
/// onto the loop cell (−2) and on round their start cell again, so they can always move.
/// </para>
/// <para>
/// Captures. Landing on a cell where exactly one token of another seat stands sends that token back: to the yard,
/// or in the timed sub-types (<see cref="GameSubType.TURBO"/>, <see cref="GameSubType.BITE"/>) to its start cell.
/// Nothing is captured on a safe cell (<see cref="Board.IsSafeCell"/>), in the home column, by a token leaving the
/// yard, on a cell held by two or more tokens, or, in team play, a partner's token.
/// </para>
/// <para>
/// Turns. The seat that rolled plays again after a six (even when nothing could move), a capture or a token
/// reaching home; otherwise the turn goes to the next seat in place order, skipping retired seats and, outside team
/// play, finished ones. A missed turn passes to the next seat without a bonus. There is no limit on sixes in a row.
/// In team play (four seats, places 0 and 2 against 1 and 3) a finished seat keeps rolling and moves its partner's tokens.
/// </para>
/// <para>
/// End and ranking. Seats that bring all four tokens home take ranks 1, 2, … in finishing order. With
/// <see cref="GameEnd.FirstFinisher"/> the game ends at the first finisher; with <see cref="GameEnd.PlayOn"/> it
/// ends when one unfinished seat is left (in team play when both partners of a team are home). Any game also ends
/// when at most one seat is still playing because the others retired, and a timed game ends when its whole-game
/// clock runs out (<see cref="EndByClock"/>). When it ends, the unfinished seats that are still playing are ranked
/// after the finished ones by <see cref="Score"/>, higher first, equal scores sharing a rank; retired seats share
/// the last rank. The winners are the seats of rank 1 that did not retire, so a clock that ends on a tie for the
/// best score makes every tied seat a winner.
/// </para>
/// <para>
/// Scores. <see cref="GameSubType.TURBO"/>: the sum of the token positions, a token in the yard counting −1 and a
/// token at home 112, never below 0. <see cref="GameSubType.BITE"/>: the steps walked by the seat's tokens since
/// each last left the yard or was sent back, plus 20 for every capture. The other sub-types: the sum of the token
/// positions, a token in the yard counting 0 (it only orders the losers).
/// </para>
/// </summary>
public sealed class LudoGame
{
    /// <summary>Points a capture adds to the score in <see cref="GameSubType.BITE"/>.</summary>
    public const int BiteCapturePoints = 20;

    /// <summary>What a token at home counts in the <see cref="GameSubType.TURBO"/> score.</summary>
    public const int TurboHomePoints = 112;

    private readonly Seat[] _seats;
    private IReadOnlyList<int> _movable = [];
    private int _nextFinishRank = 1;

    /// <param name="subType">the rule variant; C1–C3 play the classic rules.</param>
    /// <param name="places">the table places (0–3, also the colours) that take part, 2 to 4 of them.</param>
    /// <param name="end">how an untimed game ends.</param>
    /// <param name="teamUp">four seats in two teams of partners (places 0 and 2, 1 and 3).</param>
    public LudoGame(GameSubType subType, IReadOnlyList<int> places, GameEnd end = GameEnd.FirstFinisher, bool teamUp = false)
    {
        ArgumentNullException.ThrowIfNull(places);
        if (places.Count is < 2 or > 4 || places.Distinct().Count() != places.Count || places.Any(p => p is < 0 or > 3))
        {
            throw new ArgumentException("a game needs 2 to 4 distinct places from 0 to 3", nameof(places));
        }
        if (teamUp && places.Count != 4)
        {
            throw new ArgumentException("team play needs four seats", nameof(teamUp));
        }
        SubType = subType;
        End = end;
        TeamUp = teamUp;
        _seats = places.Order().Select(p => new Seat(p)).ToArray();
    }

    public GameSubType SubType { get; }

    public GameEnd End { get; }

    public bool TeamUp { get; }

    /// <summary>The timed sub-types run a whole-game clock, keep scores and send captured tokens to their start cell.</summary>
    public bool IsTimed => SubType is GameSubType.TURBO or GameSubType.BITE;

    /// <summary>The seats in turn order (ascending place).</summary>
    public IReadOnlyList<Seat> Seats => _seats;

    /// <summary>Index in <see cref="Seats"/> of the seat on turn.</summary>
    public int Turn { get; private set; }

    public TurnPhase Phase { get; private set; } = TurnPhase.Roll;

    /// <summary>The value rolled for the move now awaited; 0 while a roll is awaited.</summary>
    public int Dice { get; private set; }

    /// <summary>Index of the seat whose tokens the awaited move moves.</summary>
    public int MovingSeat { get; private set; }

    /// <summary>Tokens of <see cref="MovingSeat"/> that may move with <see cref="Dice"/>.</summary>
    public IReadOnlyList<int> Movable => _movable;

    public bool IsOver => Phase == TurnPhase.Over;

    /// <summary>Index in <see cref="Seats"/> of the seat at a table place, or −1.</summary>
    public int SeatOfPlace(int place)
    {
        for (int i = 0; i < _seats.Length; i++)
        {
            if (_seats[i].Place == place)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Where a token would land with a roll, or null when it may not move.</summary>
    public int? Target(int seat, int token, int dice)
    {
        Seat s = _seats[seat];
        int p = s.Positions[token];
        if (p == Board.Yard)
        {
            return dice == 6 ? 0 : null;
        }
        if (p == Board.Loop || (SubType == GameSubType.BITE && !s.HomeOpen(SubType)))
        {
            int lap = ((p == Board.Loop ? Board.LoopTrackIndex : p) + dice) % Board.TrackCells;
            if (p != Board.Loop && p + dice <= Board.LastTrackStep)
            {
                return p + dice;
            }
            return lap == Board.LoopTrackIndex ? Board.Loop : lap;
        }
        return p + dice <= Board.Home ? p + dice : null;
    }

    /// <summary>The token a move would capture, or null.</summary>
    public Capture? CaptureBy(int seat, int token, int dice)
    {
        int p = _seats[seat].Positions[token];
        int? target = Target(seat, token, dice);
        if (p == Board.Yard || target is not int t || !Board.IsOnTrack(t))
        {
            return null;
        }
        int cell = Board.AbsoluteCell(_seats[seat].Place, t);
        if (Board.IsSafeCell(cell))
        {
            return null;
        }
        Capture? found = null;
        int count = 0;
        for (int other = 0; other < _seats.Length; other++)
        {
            Seat o = _seats[other];
            if (other == seat || o.Retired || (TeamUp && o.Place == Partner(_seats[seat].Place)))
            {
                continue;
            }
            for (int k = 0; k < Board.TokensPerSeat; k++)
            {
                int q = o.Positions[k];
                if (Board.IsOnTrack(q) && Board.AbsoluteCell(o.Place, q) == cell)
                {
                    count++;
                    found = new Capture(other, k, q, IsTimed ? 0 : Board.Yard);
                }
            }
        }
        return count == 1 ? found : null;
    }

    /// <summary>The tokens of a seat that may move with a roll, in token order.</summary>
    public IReadOnlyList<int> MovableTokens(int seat, int dice)
    {
        Span<int> movable = stackalloc int[Board.TokensPerSeat];
        int count = 0;
        for (int k = 0; k < Board.TokensPerSeat; k++)
        {
            if (Target(seat, k, dice) is not null)
            {
                movable[count++] = k;
            }
        }
        return count == 0 ? [] : movable[..count].ToArray();
    }

    /// <summary>Applies a roll of the seat on turn. When nothing can move the turn passes at once.</summary>
    public RollResult Roll(int dice)
    {
        if (Phase != TurnPhase.Roll)
        {
            throw new InvalidOperationException($"a roll is not expected now ({Phase})");
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(dice, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(dice, 6);
        int roller = Turn;
        int moving = TeamUp && _seats[roller].Finished ? SeatOfPlace(Partner(_seats[roller].Place)) : roller;
        IReadOnlyList<int> movable = MovableTokens(moving, dice);
        if (movable.Count == 0)
        {
            if (dice != 6)
            {
                Advance();
            }
            return new RollResult(roller, moving, dice, movable, TurnPassed: true);
        }
        Dice = dice;
        MovingSeat = moving;
        _movable = movable;
        Phase = TurnPhase.Move;
        return new RollResult(roller, moving, dice, movable, TurnPassed: false);
    }

    /// <summary>Moves a token of the moving seat with the awaited roll, or refuses (null) and changes nothing.</summary>
    public MoveResult? TryMove(int token)
    {
        if (Phase != TurnPhase.Move || !_movable.Contains(token))
        {
            return null;
        }
        Seat seat = _seats[MovingSeat];
        int from = seat.Positions[token];
        int to = Target(MovingSeat, token, Dice)!.Value;
        Capture? capture = CaptureBy(MovingSeat, token, Dice);
        int steps = from == Board.Yard ? 1 : Dice;
        seat.SetPosition(token, to);
        if (from == Board.Yard)
        {
            seat.ResetWalk(token);
        }
        else
        {
            seat.AddWalk(token, steps);
        }
        if (capture is not null)
        {
            Seat victim = _seats[capture.Seat];
            victim.SetPosition(capture.Token, capture.To);
            victim.ResetWalk(capture.Token);
            seat.Captures++;
        }
        bool finished = seat.TokensHome == Board.TokensPerSeat && !seat.Finished;
        if (finished)
        {
            seat.FinishRank = _nextFinishRank++;
        }
        bool again = Dice == 6 || capture is not null || to == Board.Home;
        int mover = MovingSeat;
        Dice = 0;
        _movable = [];
        Phase = TurnPhase.Roll;
        if (!CheckOver())
        {
            if (!again || (_seats[Turn].Finished && !TeamUp))
            {
                Advance();
            }
        }
        return new MoveResult(mover, token, from, to, steps, capture, again && !IsOver, finished);
    }

    /// <summary>The seat on turn let its time run out: the miss is counted and the turn passes without a bonus.</summary>
    public void MissTurn()
    {
        if (IsOver)
        {
            return;
        }
        _seats[Turn].MissedTurns++;
        Dice = 0;
        _movable = [];
        Phase = TurnPhase.Roll;
        Advance();
    }

    /// <summary>A seat leaves the game for good (left the table, or out after too many missed turns).</summary>
    public void Retire(int seat)
    {
        if (IsOver || _seats[seat].Retired)
        {
            return;
        }
        _seats[seat].Retired = true;
        if (CheckOver())
        {
            return;
        }
        if (seat == Turn)
        {
            Dice = 0;
            _movable = [];
            Phase = TurnPhase.Roll;
            Advance();
        }
    }

    /// <summary>The whole-game clock of a timed game ran out: the game ends and is ranked by score.</summary>
    public void EndByClock() => Phase = TurnPhase.Over;

    /// <summary>The seat's score as described on this class.</summary>
    public int Score(int seat)
    {
        Seat s = _seats[seat];
        return SubType switch
        {
            GameSubType.TURBO => Math.Max(0, s.Positions.Sum(p => p == Board.Home ? TurboHomePoints : p)),
            GameSubType.BITE => Enumerable.Range(0, Board.TokensPerSeat).Sum(k => s.Positions[k] == Board.Yard ? 0 : s.Walked(k))
                + (BiteCapturePoints * s.Captures),
            _ => s.Positions.Sum(p => Math.Max(p, 0)),
        };
    }

    /// <summary>Every seat's rank as described on this class, best first.</summary>
    public IReadOnlyList<Standing> Standings()
    {
        var order = new List<Standing>();
        foreach (int i in Enumerable.Range(0, _seats.Length).Where(i => _seats[i].Finished).OrderBy(i => _seats[i].FinishRank))
        {
            order.Add(new Standing(i, _seats[i].FinishRank, Score(i)));
        }
        var playing = Enumerable.Range(0, _seats.Length)
            .Where(i => !_seats[i].Finished && !_seats[i].Retired)
            .Select(i => (Seat: i, Score: Score(i)))
            .OrderByDescending(x => x.Score)
            .ThenBy(x => x.Seat)
            .ToList();
        for (int n = 0; n < playing.Count; n++)
        {
            bool tie = n > 0 && playing[n].Score == playing[n - 1].Score;
            int r = tie ? order[^1].Rank : order.Count + 1;
            order.Add(new Standing(playing[n].Seat, r, playing[n].Score));
        }
        int last = order.Count + 1;
        foreach (int i in Enumerable.Range(0, _seats.Length).Where(i => !_seats[i].Finished && _seats[i].Retired))
        {
            order.Add(new Standing(i, last, Score(i)));
        }
        return order;
    }

    /// <summary>Indexes of the seats that won: rank 1 and not retired. Empty until the game is over.</summary>
    public IReadOnlyList<int> Winners() =>
        IsOver ? Standings().Where(s => s.Rank == 1 && !_seats[s.Seat].Retired).Select(s => s.Seat).ToArray() : [];

    private static int Partner(int place) => (place + 2) % 4;

    private bool CheckOver()
    {
        bool over;
        if (_seats.Count(s => !s.Retired) <= 1)
        {
            over = true;
        }
        else if (TeamUp)
        {
            over = _seats.Any(s => s.Finished && _seats[SeatOfPlace(Partner(s.Place))].Finished);
        }
        else if (End == GameEnd.FirstFinisher)
        {
            over = _seats.Any(s => s.Finished);
        }
        else
        {
            over = _seats.Count(s => !s.Retired && !s.Finished) <= 1;
        }
        if (over)
        {
            Phase = TurnPhase.Over;
            Dice = 0;
            _movable = [];
        }
        return over;
    }

    private void Advance()
    {
        for (int step = 1; step <= _seats.Length; step++)
        {
            int next = (Turn + step) % _seats.Length;
            Seat s = _seats[next];
            if (!s.Retired && (TeamUp || !s.Finished))
            {
                Turn = next;
                Phase = TurnPhase.Roll;
                return;
            }
        }
        Phase = TurnPhase.Over;
    }
}
