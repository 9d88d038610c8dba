using System.Numerics;

namespace Ludo.Engine.UI;

/// <summary>The drag-and-glide motion shared by scrolling controls: speed from the last drag step, slowing down once let go.</summary>
internal sealed class ScrollMotion
{
    private float _velocity;

    /// <summary>Fraction of glide speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public bool Dragging { get; private set; }

    public static float Along(Vector2 value, Orientation orientation)
    {
        return orientation == Orientation.Vertical ? value.Y : value.X;
    }

    public void BeginDrag()
    {
        Dragging = true;
        _velocity = 0;
    }

    /// <summary>Records a drag step of <paramref name="delta"/> (content moving with the finger) taking <paramref name="seconds"/>.</summary>
    public void Dragged(float delta, float seconds)
    {
        if (seconds > 0)
        {
            _velocity = -delta / seconds;
        }
    }

    public void EndDrag()
    {
        Dragging = false;
    }

    public void Stop()
    {
        _velocity = 0;
    }

    /// <summary>The offset after gliding for <paramref name="seconds"/> from <paramref name="offset"/>, stopping at either end.</summary>
    public float Glide(float offset, float maxOffset, float seconds)
    {
        if (Dragging || MathF.Abs(_velocity) <= 1f)
        {
            return offset;
        }

        float next = Math.Clamp(offset + (_velocity * seconds), 0, maxOffset);
        _velocity *= MathF.Pow(DecelerationRate, seconds);
        if (next <= 0 || next >= maxOffset)
        {
            _velocity = 0;
        }

        return next;
    }
}
