using Ludo.Engine;

namespace Ludo.Client.Ui.Kit;

/// <summary>The colours the toolkit's panels and texts share, matching the art drawn by the window backend.</summary>
public static class UiColours
{
    /// <summary>Dark text on light panels.</summary>
    public static readonly Colour Ink = new(0x2A, 0x1B, 0x4A);

    /// <summary>Secondary text on light panels.</summary>
    public static readonly Colour InkSoft = new(0x6B, 0x5E, 0x8A);

    public static readonly Colour Gold = new(0xFF, 0xC8, 0x3D);

    public static readonly Colour Night = new(0x24, 0x12, 0x4D);

    /// <summary>The dimmed layer behind a modal panel.</summary>
    public static readonly Colour Backdrop = new(0x10, 0x06, 0x24, 0xB0);

    public static readonly Colour PlayerRed = new(0xE5, 0x39, 0x35);
    public static readonly Colour PlayerGreen = new(0x2E, 0xB8, 0x5C);
    public static readonly Colour PlayerYellow = new(0xFF, 0xC1, 0x07);
    public static readonly Colour PlayerBlue = new(0x1E, 0x88, 0xE5);
}
