namespace Ludo.Rules;

/// <summary>One player's side of a <see cref="LudoGame"/>: its place at the table, its tokens and its standing.</summary>
public sealed class Seat
{
    private readonly int[] _positions = [Board.Yard, Board.Yard, Board.Yard, Board.Yard];
    private readonly int[] _walked = new int[Board.TokensPerSeat];

    internal Seat(int place)
    {
        Place = place;
    }

    /// <summary>Place 0–3 at the table; it is also the seat's colour (<see cref="PinColor"/>).</summary>
    public int Place { get; }

    public PinColor Color => (PinColor)Place;

    public IReadOnlyList<int> Positions => _positions;

    /// <summary>Finishing rank, 1 for the first seat home; 0 while unranked.</summary>
    public int FinishRank { get; internal set; }

    public bool Finished => FinishRank > 0;

    /// <summary>The player left or was put out (too many missed turns): no more turns, ranked last.</summary>
    public bool Retired { get; internal set; }

    /// <summary>Tokens of other seats this seat has captured.</summary>
    public int Captures { get; internal set; }

    /// <summary>Turns this seat has let run out.</summary>
    public int MissedTurns { get; internal set; }

    /// <summary>In <see cref="GameSubType.BITE"/> the home column opens only after the seat's first capture.</summary>
    public bool HomeOpen(GameSubType subType) => subType != GameSubType.BITE || Captures > 0;

    public int TokensHome => _positions.Count(p => p == Board.Home);

    /// <summary>Steps a token has walked since it last left the yard or its start cell after a capture.</summary>
    public int Walked(int token) => _walked[token];

    internal void SetPosition(int token, int position) => _positions[token] = position;

    internal void AddWalk(int token, int steps) => _walked[token] += steps;

    internal void ResetWalk(int token) => _walked[token] = 0;
}
