namespace Ludo.Engine.Input;

/// <summary>
/// A behaviour that hit-testing can land on. While <see cref="AcceptsPointer"/> is false the node is
/// skipped and the pointer reaches what lies beneath. A target that handles nothing itself (a panel's
/// image) blocks the pointer: events bubble up from it to the nearest handling ancestor, never below.
/// </summary>
public interface IPointerTarget
{
    bool AcceptsPointer { get; }
}

/// <summary>Receives presses, releases and clicks (a release over the pressed target without a drag).</summary>
public interface IClickHandler : IPointerTarget
{
    void OnPointerDown(PointerEvent e)
    {
    }

    void OnPointerUp(PointerEvent e)
    {
    }

    void OnClick(PointerEvent e);
}

/// <summary>Receives drags that start on it or on one of its descendants (scroll lists, sliders).</summary>
public interface IDragHandler : IPointerTarget
{
    void OnDragBegin(PointerEvent e);

    void OnDrag(PointerEvent e);

    void OnDragEnd(PointerEvent e);
}

/// <summary>Receives mouse-wheel scrolling over it.</summary>
public interface IScrollHandler : IPointerTarget
{
    void OnScroll(float delta);
}

/// <summary>A control that takes keyboard focus and typed text (input fields).</summary>
public interface IFocusable
{
    void OnFocus();

    void OnBlur();

    void OnText(string text);

    /// <summary>Handles a key; returns false to let it go on to the stage (Back, unhandled keys).</summary>
    bool OnKey(Key key, KeyModifiers modifiers);
}
