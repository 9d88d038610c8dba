using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;

namespace Ludo.Engine.UI;

/// <summary>
/// A sprite stretched over the node's rectangle, tinted and optionally filled horizontally, vertically or
/// radially. Without a sprite it draws a rounded rectangle in its tint. With <see cref="BlocksPointer"/>
/// it stops clicks from reaching anything beneath it (panels, dialog backdrops).
/// </summary>
public sealed class Image : Behaviour, IPointerTarget
{
    /// <summary>Name looked up in the stage's sprite registry when <see cref="Sprite"/> is not set.</summary>
    public string? SpriteName { get; set; }

    /// <summary>An explicit sprite; takes precedence over <see cref="SpriteName"/>.</summary>
    public Sprite? Sprite { get; set; }

    public Colour Tint { get; set; } = Colour.White;

    public FillMode Fill { get; set; }

    private float _fillAmount = 1f;

    /// <summary>Shown fraction between 0 and 1 when <see cref="Fill"/> is set.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public bool FillReversed { get; set; }

    /// <summary>Corner radius of the plain rectangle drawn when there is no sprite.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Width of an outline drawn around the plain rectangle; 0 draws none.</summary>
    public float OutlineThickness { get; set; }

    public Colour OutlineColour { get; set; } = Colour.White;

    /// <summary>Keeps the sprite's proportions inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Makes this image a hit target that swallows presses (off by default: decoration lets clicks through).</summary>
    public bool BlocksPointer { get; set; }

    public bool AcceptsPointer => BlocksPointer;

    /// <summary>The sprite that will be drawn, or null for a plain rectangle.</summary>
    public Sprite? ResolveSprite(ISpriteRegistry sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        return Sprite ?? (SpriteName is null ? null : sprites.Find(SpriteName));
    }

    protected internal override void Draw(in DrawContext context)
    {
        Colour colour = Tint.Multiply(Node.Colour).Fade(context.Alpha);
        if (colour.A == 0 && OutlineThickness <= 0)
        {
            return;
        }

        Sprite? sprite = ResolveSprite(context.Sprites);
        if (sprite is null)
        {
            if (SpriteName is null)
            {
                float scale = context.WorldScale.Y;
                if (colour.A > 0)
                {
                    context.Renderer.DrawRoundedRect(context.Destination, CornerRadius * scale, colour);
                }

                if (OutlineThickness > 0)
                {
                    context.Renderer.DrawRoundedRectOutline(context.Destination, CornerRadius * scale, OutlineThickness * scale, OutlineColour.Multiply(Node.Colour).Fade(context.Alpha));
                }
            }

            return;
        }

        RectF destination = context.Destination;
        if (PreserveAspect && sprite.Width > 0 && sprite.Height > 0)
        {
            float scale = MathF.Min(destination.Width / sprite.Width, destination.Height / sprite.Height);
            float width = sprite.Width * scale;
            float height = sprite.Height * scale;
            destination = new RectF(
                destination.X + ((destination.Width - width) * context.Pivot.X),
                destination.Y + ((destination.Height - height) * context.Pivot.Y),
                width,
                height);
        }

        context.Renderer.DrawSprite(new SpriteDraw
        {
            Sprite = sprite,
            Destination = destination,
            Rotation = context.WorldRotation,
            Pivot = context.Pivot,
            Tint = colour,
            Fill = Fill,
            FillAmount = FillAmount,
            FillReversed = FillReversed,
        });
    }
}
