using System.Numerics;

namespace Ludo.Bench.Frame;

/// <summary>What both runs draw: 200 sprites that spin and breathe, and 60 labels, one of which counts
/// frames (so one label's text changes every frame, as a timer would).</summary>
internal static class BenchContent
{
    public const int SpriteCount = 200;
    public const int LabelCount = 60;
    public const float LabelSize = 40;

    private static readonly string[] s_pictures =
    [
        "Avtar/0", "Avtar/3", "Avtar/7", "Token/Red", "Token/Green", "Token/Yellow", "Token/Blue",
        "Dice/1", "Dice/4", "Dice/6", "Icon/Coin", "Icon/Trophy", "Icon/Gift", "Emoji/smile", "Emoji/party",
    ];

    private static readonly string[] s_words = ["Play", "₹1.5L", "Win ₹500", "खेलें", "Daily Bonus", "₹1.23Cr", "जीतें!", "Lobby"];

    public static string Picture(int i) => s_pictures[i % s_pictures.Length];

    public static Vector2 SpriteSize => new(90, 90);

    /// <summary>Centre of sprite i in design units: a 10 x 20 grid over the portrait screen.</summary>
    public static Vector2 SpriteCentre(int i) => new(60 + ((i % 10) * 106), 60 + ((i / 10) * 92));

    public static float Rotation(int i, double time) => (float)((time * 90) + (i * 7)) % 360;

    public static float Scale(int i, double time) => 0.85f + (0.15f * MathF.Sin((float)time * 3 + i));

    public static string LabelText(int i, long frame) => i == 0 ? $"Frame {frame}" : $"{s_words[i % s_words.Length]} {i}";

    /// <summary>Top-left of label i: three columns of twenty.</summary>
    public static Vector2 LabelPosition(int i) => new(40 + ((i % 3) * 350), 40 + ((i / 3) * 94));
}
