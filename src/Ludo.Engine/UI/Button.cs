using Ludo.Engine.Input;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.UI;

/// <summary>A clickable area over the node's rectangle. A non-interactable button is skipped by hit-testing.</summary>
public sealed class Button : Behaviour, IClickHandler
{
    /// <summary>Whether presses reach the button; when false they fall through to what lies beneath.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True between a press on the button and its release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Raised on a click: press and release over the button without a drag in between.</summary>
    public event Action? Clicked;

    public bool AcceptsPointer => Interactable;

    /// <summary>Clicks the button from code, as a press and release would (nothing happens when not interactable or not live).</summary>
    public void Click()
    {
        if (Interactable && IsLive)
        {
            Clicked?.Invoke();
        }
    }

    void IClickHandler.OnPointerDown(PointerEvent e)
    {
        IsPressed = true;
    }

    void IClickHandler.OnPointerUp(PointerEvent e)
    {
        IsPressed = false;
    }

    void IClickHandler.OnClick(PointerEvent e)
    {
        Click();
    }

    protected internal override void OnDisabled()
    {
        IsPressed = false;
    }
}
