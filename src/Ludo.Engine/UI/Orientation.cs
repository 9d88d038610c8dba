namespace Ludo.Engine.UI;

/// <summary>The main axis of a list, stack or slider.</summary>
public enum Orientation
{
    Vertical,
    Horizontal,
}
