using System.Globalization;

namespace Ludo.Engine;

/// <summary>An 8-bit RGBA colour used for tints, text and shapes.</summary>
public readonly record struct Colour(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Colour White = new(255, 255, 255);
    public static readonly Colour Black = new(0, 0, 0);
    public static readonly Colour Transparent = new(0, 0, 0, 0);
    public static readonly Colour Red = new(255, 0, 0);
    public static readonly Colour Green = new(0, 255, 0);
    public static readonly Colour Blue = new(0, 0, 255);
    public static readonly Colour Yellow = new(255, 235, 4);
    public static readonly Colour Grey = new(128, 128, 128);
    public static readonly Colour Orange = new(255, 165, 0);
    public static readonly Colour Cyan = new(0, 255, 255);
    public static readonly Colour Magenta = new(255, 0, 255);

    private static readonly Dictionary<string, Colour> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = White,
        ["black"] = Black,
        ["red"] = Red,
        ["green"] = Green,
        ["blue"] = Blue,
        ["yellow"] = Yellow,
        ["grey"] = Grey,
        ["gray"] = Grey,
        ["orange"] = Orange,
        ["cyan"] = Cyan,
        ["magenta"] = Magenta,
        ["clear"] = Transparent,
    };

    /// <summary>Alpha as a fraction between 0 and 1.</summary>
    public float Alpha => A / 255f;

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or a colour name such as "red".</summary>
    public static bool TryParse(string? text, out Colour colour)
    {
        colour = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        string value = text.Trim();
        if (!value.StartsWith('#'))
        {
            return s_named.TryGetValue(value, out colour);
        }

        ReadOnlySpan<char> hex = value.AsSpan(1);
        if ((hex.Length != 6 && hex.Length != 8)
            || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
        {
            return false;
        }

        if (hex.Length == 6)
        {
            bits = (bits << 8) | 0xFF;
        }

        colour = new Colour((byte)(bits >> 24), (byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
        return true;
    }

    /// <summary>Parses a colour or throws <see cref="FormatException"/>.</summary>
    public static Colour Parse(string text)
    {
        return TryParse(text, out Colour colour) ? colour : throw new FormatException($"Not a colour: '{text}'");
    }

    /// <summary>The same colour with alpha replaced by <paramref name="alpha"/> (0 to 1).</summary>
    public Colour WithAlpha(float alpha)
    {
        return this with { A = ToByte(alpha * 255f) };
    }

    /// <summary>Component-wise product, as used when a tint meets a node's alpha.</summary>
    public Colour Multiply(Colour other)
    {
        return new Colour(
            (byte)(R * other.R / 255),
            (byte)(G * other.G / 255),
            (byte)(B * other.B / 255),
            (byte)(A * other.A / 255));
    }

    /// <summary>Scales alpha by <paramref name="factor"/>.</summary>
    public Colour Fade(float factor)
    {
        return this with { A = ToByte(A * factor) };
    }

    /// <summary>Linear blend from <paramref name="from"/> to <paramref name="to"/>; t is not clamped so easing may overshoot.</summary>
    public static Colour Lerp(Colour from, Colour to, float t)
    {
        return new Colour(
            ToByte(from.R + ((to.R - from.R) * t)),
            ToByte(from.G + ((to.G - from.G) * t)),
            ToByte(from.B + ((to.B - from.B) * t)),
            ToByte(from.A + ((to.A - from.A) * t)));
    }

    /// <summary>"#RRGGBB" when opaque, "#RRGGBBAA" otherwise.</summary>
    public string ToHex()
    {
        return A == 255
            ? string.Create(CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}{A:X2}");
    }

    private static byte ToByte(float value)
    {
        return (byte)Math.Clamp(MathF.Round(value), 0f, 255f);
    }
}
