/*
 * Remembers the last level given to Show and redraws the three bars from it on each Draw call.
 * Until a first level arrives it reads as full signal.
 */
using Ludo.Client.Match.Board.Rules;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;

namespace Ludo.Client.Match.Board;

/// <summary>The connection indicator: three bars, as many lit as the last latency deserves.</summary>
public sealed class SignalView : Behaviour
{
    private static readonly Colour Lit = new(0x9C, 0xF5, 0xB0);
    private static readonly Colour Weak = new(0xFF, 0xC8, 0x3D);
    private static readonly Colour Dark = new(0xFF, 0xFF, 0xFF, 0x40);

    public SignalLevel Level { get; private set; } = SignalLevel.Full;

    /// <summary>Shows a level; null leaves the current picture.</summary>
    public void Show(SignalLevel? level)
    {
        if (level is SignalLevel shown)
        {
            Level = shown;
        }
    }

    protected override void Draw(in DrawContext context)
    {
        int lit = Level switch
        {
            SignalLevel.Full => 3,
            SignalLevel.Middle => 2,
            SignalLevel.Low => 1,
            _ => 0,
        };
        RectF all = context.Destination;
        float width = all.Width / 4f;
        for (int i = 0; i < 3; i++)
        {
            // Bars grow from left to right: 0.4, 0.7 and 1.0 of the full height.
            float height = all.Height * (0.4f + (0.3f * i));
            // Each bar starts 1.4 bar widths after the previous one, so the last ends at 3.8 of
            // the 4 widths available. Subtracting its height from the bottom edge lines up the
            // feet.
            RectF bar = new(all.X + (i * width * 1.4f), all.Y + all.Height - height, width, height);
            // A single lit bar uses the warning colour; with None, all three stay dark.
            Colour colour = i < lit ? (lit == 1 ? Weak : Lit) : Dark;
            context.Renderer.DrawRoundedRect(bar, 0, context.Faded(colour));
        }

    }
}
