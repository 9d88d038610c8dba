/*
 * Send methods only append records to one queue; controls hear nothing until Dispatch drains it in
 * arrival order. Deliver then picks a path by kind: pointer events share press state that lasts
 * from press to release, keys and text go to the focused control, and dropped files are raised as
 * an event. BeginFrame has to run before Dispatch in each frame, because it empties the set of
 * pressed keys that Dispatch fills.
 */
using System.Numerics;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.Input;

/// <summary>
/// Takes input from the host (in design units), queues it, and delivers it at the start of the next
/// frame: presses, clicks and drags to hit-tested controls, keys and text to the focused field, Back
/// and dropped files to whoever listens. Keys pressed this frame can also be polled with <see cref="WasPressed"/>.
/// </summary>
public sealed class InputRouter
{
    private readonly Stage _stage;
    private readonly Queue<InputEvent> _queue = new();
    private readonly HashSet<Key> _pressedThisFrame = [];
    /// <summary>
    /// Node hit by the press, kept even when no click handler was found, because a later drag looks
    /// for its handler from here and not from where the pointer has moved.
    /// </summary>
    private Node? _pressedNode;
    private IClickHandler? _pressedHandler;
    private IDragHandler? _dragHandler;
    private Vector2 _pressPosition;
    /// <summary>
    /// Position of the previous pointer event, from which Event derives the delta. A move updates
    /// it after its callbacks, so they see the step just made.
    /// </summary>
    private Vector2 _lastPosition;
    private bool _pointerDown;

    internal InputRouter(Stage stage)
    {
        _stage = stage;
    }

    /// <summary>Distance in design units a press must travel before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 12f;

    public Vector2 PointerPosition { get; private set; }

    public bool IsPointerDown => _pointerDown;

    /// <summary>The control that receives typed text, or null.</summary>
    public IFocusable? Focused { get; private set; }

    /// <summary>Raised when Back reaches the stage (no focused field took it).</summary>
    public event Action? BackPressed;

    /// <summary>Raised for keys no focused field handled (Back included).</summary>
    public event Action<Key, KeyModifiers>? KeyPressed;

    /// <summary>Raised with the path of a file dropped on the window.</summary>
    public event Action<string>? FileDropped;

    /// <summary>True during the frame in which <paramref name="key"/> was pressed.</summary>
    public bool WasPressed(Key key)
    {
        return _pressedThisFrame.Contains(key);
    }

    public void SendPointerDown(Vector2 position)
    {
        _queue.Enqueue(new InputEvent(InputKind.Down, position));
    }

    public void SendPointerMove(Vector2 position)
    {
        _queue.Enqueue(new InputEvent(InputKind.Move, position));
    }

    public void SendPointerUp(Vector2 position)
    {
        _queue.Enqueue(new InputEvent(InputKind.Up, position));
    }

    /// <summary>Mouse wheel at <paramref name="position"/>; positive <paramref name="delta"/> scrolls content down (towards its start).</summary>
    public void SendScroll(Vector2 position, float delta)
    {
        _queue.Enqueue(new InputEvent(InputKind.Scroll, position) { Amount = delta });
    }

    public void SendKey(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        _queue.Enqueue(new InputEvent(InputKind.Key, PointerPosition) { Key = key, Modifiers = modifiers });
    }

    public void SendText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _queue.Enqueue(new InputEvent(InputKind.Text, PointerPosition) { Text = text });
    }

    public void SendFileDrop(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        _queue.Enqueue(new InputEvent(InputKind.FileDrop, PointerPosition) { Text = path });
    }

    /// <summary>Moves keyboard focus to <paramref name="target"/> (null clears it).</summary>
    public void Focus(IFocusable? target)
    {
        if (ReferenceEquals(Focused, target))
        {
            return;
        }

        // Focused changes before either callback, so OnBlur already sees the new target there, and
        // a callback that asks for the same target again returns at once instead of recursing.
        IFocusable? previous = Focused;
        Focused = target;
        previous?.OnBlur();
        target?.OnFocus();
    }

    /// <summary>
    /// Clears the previous frame's keys and blurs a focused behaviour that stopped being live, so
    /// typing no longer reaches it. A focused object that is not a Behaviour keeps its focus.
    /// </summary>
    internal void BeginFrame()
    {
        _pressedThisFrame.Clear();
        if (Focused is Behaviour { IsLive: false })
        {
            Focus(null);
        }
    }

    /// <summary>
    /// Drains the queue completely, including input that a handler queues meanwhile. The catch sits
    /// inside the loop, so an exception ends only the event that raised it and the later ones are
    /// still delivered.
    /// </summary>
    internal void Dispatch()
    {
        while (_queue.TryDequeue(out InputEvent input))
        {
            try
            {
                Deliver(input);
            }
            catch (Exception error)
            {
                _stage.Log.Error($"Input {input.Kind} handler failed: {error}");
            }
        }
    }

    private void Deliver(InputEvent input)
    {
        switch (input.Kind)
        {
            case InputKind.Down:
                PointerDown(input.Position);
                break;
            case InputKind.Move:
                PointerMove(input.Position);
                break;
            case InputKind.Up:
                PointerUp(input.Position);
                break;
            case InputKind.Scroll:
                // With nothing under the pointer, Hit gives null, Bubble passes that on, and the
                // scroll is dropped.
                HitTester.Bubble<IScrollHandler>(HitTester.Hit(_stage, input.Position))?.OnScroll(input.Amount);
                break;
            case InputKind.Key:
                KeyDown(input.Key, input.Modifiers);
                break;
            case InputKind.Text:
                // Text cannot be null here because SendText rejects null; without a focused
                // control it is discarded.
                Focused?.OnText(input.Text!);
                break;
            case InputKind.FileDrop:
                FileDropped?.Invoke(input.Text!);
                break;
        }
    }

    private void PointerDown(Vector2 position)
    {
        PointerPosition = position;
        _pointerDown = true;
        _pressPosition = position;
        _lastPosition = position;
        _dragHandler = null;
        _pressedNode = HitTester.Hit(_stage, position);
        _pressedHandler = HitTester.Bubble<IClickHandler>(_pressedNode);
        IFocusable? focusable = _pressedNode?.GetBehaviourInParents<IFocusable>();
        // A press outside any focusable control clears the focus. This happens before
        // OnPointerDown, so the old field's OnBlur has run by the time the pressed control reacts.
        Focus(focusable is Behaviour { IsLive: true } ? focusable : null);
        _pressedHandler?.OnPointerDown(Event(position));
    }

    private void PointerMove(Vector2 position)
    {
        PointerPosition = position;
        if (!_pointerDown)
        {
            _lastPosition = position;
            return;
        }

        // With the default threshold of 12, a press at x = 100 moved to 108 is no drag yet; moving
        // on to 113 begins one, with a delta of 5 and not 13. If no drag handler is found, later
        // moves search again and the press can still end as a click.
        if (_dragHandler is null && Vector2.Distance(position, _pressPosition) >= DragThreshold)
        {
            _dragHandler = HitTester.Bubble<IDragHandler>(_pressedNode);
            if (_dragHandler is not null)
            {
                // A separate click handler is released now and forgotten, so it gets neither a
                // second OnPointerUp nor a click. A control that handles both stays pressed until
                // the real release.
                if (!ReferenceEquals(_dragHandler, _pressedHandler))
                {
                    _pressedHandler?.OnPointerUp(Event(position));
                    _pressedHandler = null;
                }

                _dragHandler.OnDragBegin(Event(position));
            }
        }
        else if (_dragHandler is not null)
        {
            _dragHandler.OnDrag(Event(position));
        }

        _lastPosition = position;
    }

    private void PointerUp(Vector2 position)
    {
        if (!_pointerDown)
        {
            return;
        }

        // Treats the release point as a last move, which may itself start or continue a drag. It
        // also brings the last position up to date, so the delta of the release event is zero.
        PointerMove(position);
        _pointerDown = false;
        PointerEvent pointer = Event(position);
        IClickHandler? pressed = _pressedHandler;
        IDragHandler? drag = _dragHandler;
        // The press state is cleared before the callbacks, so an exception in one of them cannot
        // leave a stale press behind.
        _pressedHandler = null;
        _dragHandler = null;
        _pressedNode = null;
        drag?.OnDragEnd(pointer);
        if (pressed is null)
        {
            return;
        }

        pressed.OnPointerUp(pointer);
        // A click needs a release over the same handler with no drag. The hit test runs after
        // OnPointerUp, so a control that this callback turned off is not clicked.
        if (drag is null && ReferenceEquals(HitTester.Bubble<IClickHandler>(HitTester.Hit(_stage, position)), pressed) && pressed.AcceptsPointer)
        {
            pressed.OnClick(pointer);
        }
    }

    private void KeyDown(Key key, KeyModifiers modifiers)
    {
        // Recorded before the focused control sees the key, so WasPressed also reports keys that a
        // field consumes.
        _pressedThisFrame.Add(key);
        if (Focused is not null && key != Key.Back && Focused.OnKey(key, modifiers))
        {
            return;
        }

        // Back is not offered to the focused control: it clears the focus, then raises BackPressed
        // followed by KeyPressed.
        if (key == Key.Back)
        {
            Focus(null);
            BackPressed?.Invoke();
        }

        KeyPressed?.Invoke(key, modifiers);
    }

    private PointerEvent Event(Vector2 position)
    {
        return new PointerEvent(position, _pressPosition, position - _lastPosition);
    }

    private enum InputKind
    {
        Down,
        Move,
        Up,
        Scroll,
        Key,
        Text,
        FileDrop,
    }

    private readonly record struct InputEvent(InputKind Kind, Vector2 Position)
    {
        public float Amount { get; init; }

        public Key Key { get; init; }

        public KeyModifiers Modifiers { get; init; }

        public string? Text { get; init; }
    }
}
