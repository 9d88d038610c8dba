namespace Ludo.Engine.UI;

/// <summary>Space kept inside a layout's edges, in design units.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public static Padding All(float value)
    {
        return new Padding(value, value, value, value);
    }
}
