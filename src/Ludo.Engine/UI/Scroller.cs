using Ludo.Engine.Input;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.UI;

/// <summary>What scrolling controls share: drag with a glide after release, the mouse wheel, and an offset along one axis.</summary>
public abstract class Scroller : Behaviour, IDragHandler, IScrollHandler
{
    private protected Scroller()
    {
    }

    private protected ScrollMotion Motion { get; } = new();

    public Orientation Orientation { get; set; } = Orientation.Vertical;

    /// <summary>Distance scrolled by one wheel notch.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>Fraction of glide speed kept after one second.</summary>
    public float DecelerationRate
    {
        get => Motion.DecelerationRate;
        set => Motion.DecelerationRate = value;
    }

    public bool AcceptsPointer => true;

    /// <summary>How far the content is scrolled from its start, clamped to the content.</summary>
    public abstract float ScrollOffset { get; set; }

    void IDragHandler.OnDragBegin(PointerEvent e)
    {
        Motion.BeginDrag();
        ScrollOffset -= ScrollMotion.Along(e.Position - e.PressPosition, Orientation);
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        float delta = ScrollMotion.Along(e.Delta, Orientation);
        ScrollOffset -= delta;
        Motion.Dragged(delta, Clock.RealDeltaTime);
    }

    void IDragHandler.OnDragEnd(PointerEvent e)
    {
        Motion.EndDrag();
    }

    void IScrollHandler.OnScroll(float delta)
    {
        Motion.Stop();
        ScrollOffset -= delta * WheelStep;
    }
}
