/*
 * Maps a pointer position to a number in a range and draws the result as a track, a fill and a
 * round handle. Press and drag events go through SetFromPointer, which turns the point into a
 * fraction of the node's width and hands it to NormalizedValue. That setter and both limit setters
 * end in Value, the one place that clamps, stores and raises ValueChanged. Draw reads
 * NormalizedValue back, so the picture follows the stored value.
 */
using System.Numerics;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;

namespace Ludo.Engine.UI;

/// <summary>A horizontal value picker: pressing or dragging sets the value from the pointer's position along the node.</summary>
public sealed class Slider : Behaviour, IClickHandler, IDragHandler
{
    private float _minimum;
    private float _maximum = 1f;
    private float _value;

    public bool Interactable { get; set; } = true;

    public bool AcceptsPointer => Interactable;

    /// <summary>Rounds values to whole numbers (counts, steps).</summary>
    public bool WholeNumbers { get; set; }

    public float Minimum
    {
        get => _minimum;
        set
        {
            _minimum = value;
            // Reassigning the value clamps it to the new limit, and listeners are told only if
            // that moves it.
            Value = _value;
        }
    }

    public float Maximum
    {
        get => _maximum;
        set
        {
            _maximum = value;
            Value = _value;
        }
    }

    /// <summary>The value, kept between <see cref="Minimum"/> and <see cref="Maximum"/>; changes raise <see cref="ValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float clamped = Clamp(value);
            if (clamped == _value)
            {
                return;
            }

            _value = clamped;
            ValueChanged?.Invoke(_value);
        }
    }

    /// <summary>Position of the value between minimum (0) and maximum (1).</summary>
    public float NormalizedValue
    {
        // Equal limits would divide zero by zero, so the position is then 0.
        get => _maximum == _minimum ? 0 : (_value - _minimum) / (_maximum - _minimum);
        // With limits 10 and 20, 0.25 gives 12.5, which Clamp rounds to 12 when WholeNumbers is
        // on.
        set => Value = _minimum + ((_maximum - _minimum) * Math.Clamp(value, 0f, 1f));
    }

    public Colour TrackColour { get; set; } = new(60, 60, 70);

    public Colour FillColour { get; set; } = new(255, 190, 40);

    public Colour HandleColour { get; set; } = Colour.White;

    public event Action<float>? ValueChanged;

    void IClickHandler.OnPointerDown(PointerEvent e)
    {
        SetFromPointer(e.Position);
    }

    /// <summary>
    /// Nothing is left to do, because the press has already set the value.
    /// </summary>
    void IClickHandler.OnClick(PointerEvent e)
    {
    }

    void IDragHandler.OnDragBegin(PointerEvent e)
    {
        SetFromPointer(e.Position);
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        SetFromPointer(e.Position);
    }

    void IDragHandler.OnDragEnd(PointerEvent e)
    {
        SetFromPointer(e.Position);
    }

    protected internal override void Draw(in DrawContext context)
    {
        float scale = context.WorldScale.Y;
        // At a height of 40 the track is 12 high starting at 14, and the handle's radius is 18.
        // Lengths are multiplied by the world scale by hand, as ToWorld is only applied to points.
        float trackHeight = context.Size.Y * 0.3f;
        float top = (context.Size.Y - trackHeight) / 2f;
        Vector2 trackStart = context.ToWorld(new Vector2(0, top));
        RectF track = new(trackStart.X, trackStart.Y, context.Size.X * context.WorldScale.X, trackHeight * scale);
        context.Renderer.DrawRoundedRect(track, trackHeight * scale / 2f, context.Faded(TrackColour));
        context.Renderer.DrawRoundedRect(track with { Width = track.Width * NormalizedValue }, trackHeight * scale / 2f, context.Faded(FillColour));
        Vector2 handle = context.ToWorld(new Vector2(context.Size.X * NormalizedValue, context.Size.Y / 2f));
        context.Renderer.DrawCircle(handle, context.Size.Y * 0.45f * scale, context.Faded(HandleColour));
    }

    private void SetFromPointer(Vector2 designPoint)
    {
        // Events that arrive after Interactable is turned off change nothing. Inversion fails for
        // a matrix with no inverse, such as one with zero scale.
        if (!Interactable || !Matrix3x2.Invert(Node.WorldMatrix, out Matrix3x2 inverse))
        {
            return;
        }

        float width = Node.RectSize.X;
        Vector2 local = Vector2.Transform(designPoint, inverse);
        // Points beyond either end give fractions outside 0 to 1, which the setter clamps.
        NormalizedValue = width <= 0 ? 0 : local.X / width;
    }

    private float Clamp(float value)
    {
        // Math.Clamp throws if its lower bound exceeds the upper, so the limits are ordered first.
        // This lets Minimum be raised past Maximum before Maximum follows.
        float low = MathF.Min(_minimum, _maximum);
        float high = MathF.Max(_minimum, _maximum);
        float clamped = Math.Clamp(value, low, high);
        return WholeNumbers ? MathF.Round(clamped) : clamped;
    }
}
