namespace Ludo.Client.Match.Board.Geometry;

/// <summary>A point on the board, in cell units from the board's top-left corner (the board is 15 cells wide).</summary>
public readonly record struct BoardPoint(float X, float Y)
{
    public static BoardPoint operator +(BoardPoint a, BoardPoint b) => new(a.X + b.X, a.Y + b.Y);
}
