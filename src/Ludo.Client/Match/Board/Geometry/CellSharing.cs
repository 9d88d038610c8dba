namespace Ludo.Client.Match.Board.Geometry;

/// <summary>
/// How tokens that stand on one cell share it: they are spread side by side across 70 units around the
/// cell's centre line and drawn smaller.
/// </summary>
public static class CellSharing
{
    public const float SharedScale = 0.7f;

    /// <summary>
    /// The sideways offsets, in units, of <paramref name="count"/> tokens in list order: two sit at
    /// +17.5 and -17.5, three at +23.5, +0.5, -22.5, four 17 apart from +26.5.
    /// </summary>
    public static float[] Offsets(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        int step = 70 / count;
        float offset = 35f - (step / 2f);
        float[] offsets = new float[count];
        for (int i = 0; i < count; i++)
        {
            offsets[i] = offset;
            offset -= step;
        }

        return offsets;
    }

    /// <summary>The scale of each token of a group of <paramref name="count"/>.</summary>
    public static float Scale(int count) => count > 1 ? SharedScale : 1f;
}
