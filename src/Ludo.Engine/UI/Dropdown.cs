using System.Numerics;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;

namespace Ludo.Engine.UI;

/// <summary>
/// Shows the chosen option; a click opens the option list above everything else (on the persistent
/// root, behind a full-screen catcher that closes it), and clicking an option chooses it. A list longer
/// than the room beside the dropdown scrolls (wheel, drag) and opens with the chosen option in view.
/// With focus, Up/Down/Home/End move through the options, typed letters jump to the next option that
/// starts with them, and Enter opens the list or chooses the highlighted option. Option nodes are named
/// "Option 0", "Option 1", ... so tests can click them.
/// </summary>
public sealed class Dropdown : Behaviour, IClickHandler, IFocusable
{
    /// <summary>Room kept between an open list and the stage's edge.</summary>
    private const float EdgeMargin = 40f;

    /// <summary>Typed letters within this many seconds of each other form one prefix.</summary>
    private const double TypeAheadSeconds = 1.0;

    private readonly List<string> _options = [];
    private readonly List<Image> _optionImages = [];
    private int _value;
    private int _highlight;
    private Node? _openList;
    private ScrollView? _scroll;
    private string _typed = "";
    private double _typedAt = double.NegativeInfinity;

    public bool Interactable { get; set; } = true;

    public bool AcceptsPointer => Interactable;

    public IReadOnlyList<string> Options => _options;

    /// <summary>Index of the chosen option; changes raise <see cref="ValueChanged"/>.</summary>
    public int Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The chosen option's text, or an empty string when there are no options.</summary>
    public string SelectedText => _value < _options.Count ? _options[_value] : "";

    public bool IsOpen => _openList is { IsDestroyed: false };

    /// <summary>The option the keys have moved to in the open list (the chosen one when it opens).</summary>
    public int Highlighted => _highlight;

    /// <summary>The open list's scroll area, or null while closed.</summary>
    public ScrollView? OpenList => IsOpen ? _scroll : null;

    public float OptionHeight { get; set; } = 100f;

    public float FontSize { get; set; } = 36f;

    public Colour TextColour { get; set; } = Colour.Black;

    public Colour BackgroundColour { get; set; } = Colour.White;

    public Colour HighlightColour { get; set; } = new(230, 236, 250);

    public float CornerRadius { get; set; } = 12f;

    public event Action<int>? ValueChanged;

    /// <summary>Replaces the options; the value is kept when still in range, otherwise reset to 0.</summary>
    public void SetOptions(IEnumerable<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options.Clear();
        _options.AddRange(options);
        if (_value >= _options.Count)
        {
            SetValue(0, notify: false);
        }
    }

    public void SetValueWithoutNotify(int value)
    {
        SetValue(value, notify: false);
    }

    void IClickHandler.OnClick(PointerEvent e)
    {
        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    /// <summary>Shows the option list below the dropdown, or above it when there is more room there.</summary>
    public void Open()
    {
        if (IsOpen || _options.Count == 0)
        {
            return;
        }

        Stage stage = RequireStage();
        RectF bounds = Node.WorldBounds;
        float fullHeight = OptionHeight * _options.Count;
        float roomBelow = stage.DesignSize.Y - EdgeMargin - bounds.Bottom;
        float roomAbove = bounds.Y - EdgeMargin;
        bool below = fullHeight <= roomBelow || roomBelow >= roomAbove;
        float height = MathF.Min(fullHeight, MathF.Max(OptionHeight, below ? roomBelow : roomAbove));

        Node catcher = new Node("DropdownBlocker").Stretch();
        catcher.AddBehaviour(new Image { Tint = Colour.Transparent, BlocksPointer = true });
        catcher.AddBehaviour<Button>().Clicked += Close;
        catcher.AddBehaviour(new ListFocus(this));
        Node list = catcher.AddChild("DropdownList").Place(Vector2.Zero, new Vector2(bounds.Width, height), new Vector2(bounds.X, below ? bounds.Bottom : bounds.Y - height));
        list.AddBehaviour(new Image { Tint = BackgroundColour, CornerRadius = CornerRadius, BlocksPointer = true });
        ScrollView scroll = list.AddBehaviour<ScrollView>();
        scroll.Content.Size = new Vector2(0, fullHeight);
        _optionImages.Clear();
        for (int i = 0; i < _options.Count; i++)
        {
            int index = i;
            Node option = scroll.Content.AddChild($"Option {i}").Place(Vector2.Zero, new Vector2(bounds.Width, OptionHeight), new Vector2(0, OptionHeight * i));
            _optionImages.Add(option.AddBehaviour(new Image { Tint = Colour.Transparent }));
            option.AddBehaviour<Button>().Clicked += () => Choose(index);
            Node text = option.AddChild("Label").Stretch(24, 0, 24, 0);
            text.AddBehaviour(new Label { Text = _options[i], FontSize = FontSize, Colour = TextColour, HorizontalAlign = HorizontalAlign.Left, Wrap = false });
        }

        stage.PersistentRoot.AddChild(catcher);
        _openList = catcher;
        _scroll = scroll;
        stage.Input.Focus(this);
        Highlight(_value);
    }

    public void Close()
    {
        _openList?.Destroy();
        _openList = null;
        _scroll = null;
        _optionImages.Clear();
    }

    void IFocusable.OnFocus()
    {
    }

    void IFocusable.OnBlur()
    {
    }

    void IFocusable.OnText(string text)
    {
        if (!Interactable || string.IsNullOrWhiteSpace(text) || _options.Count == 0)
        {
            return;
        }

        double now = Clock.RealTime;
        _typed = now - _typedAt <= TypeAheadSeconds ? _typed + text : text;
        _typedAt = now;
        bool cycling = _typed.All(c => char.ToUpperInvariant(c) == char.ToUpperInvariant(_typed[0]));
        string prefix = cycling ? _typed[..1] : _typed;
        int from = IsOpen ? _highlight : _value;
        int start = cycling ? from + 1 : from;
        for (int step = 0; step < _options.Count; step++)
        {
            int index = (start + step) % _options.Count;
            if (_options[index].StartsWith(prefix, StringComparison.CurrentCultureIgnoreCase))
            {
                MoveTo(index);
                return;
            }
        }
    }

    bool IFocusable.OnKey(Key key, KeyModifiers modifiers)
    {
        if (!Interactable || _options.Count == 0)
        {
            return false;
        }

        int current = IsOpen ? _highlight : _value;
        switch (key)
        {
            case Key.Up:
                MoveTo(current - 1);
                return true;
            case Key.Down:
                MoveTo(current + 1);
                return true;
            case Key.Home:
                MoveTo(0);
                return true;
            case Key.End:
                MoveTo(_options.Count - 1);
                return true;
            case Key.Enter when IsOpen:
                Choose(_highlight);
                return true;
            case Key.Enter:
                Open();
                return true;
            default:
                return false;
        }
    }

    protected internal override void OnDisabled()
    {
        Close();
    }

    protected internal override void Draw(in DrawContext context)
    {
        float scale = context.WorldScale.Y;
        context.Renderer.DrawRoundedRect(context.Destination, CornerRadius * scale, context.Faded(BackgroundColour));
        float lineHeight = context.Measurer.LineHeight(FontSize);
        float top = (context.Size.Y - lineHeight) / 2f;
        context.Renderer.DrawText(SelectedText, context.ToWorld(new Vector2(24, top)), new TextStyle(FontSize, context.Faded(TextColour)), scale);
        Vector2 tip = context.ToWorld(new Vector2(context.Size.X - 40, (context.Size.Y / 2f) + 8));
        Vector2 left = context.ToWorld(new Vector2(context.Size.X - 52, (context.Size.Y / 2f) - 6));
        Vector2 right = context.ToWorld(new Vector2(context.Size.X - 28, (context.Size.Y / 2f) - 6));
        context.Renderer.DrawLine(left, tip, 4 * scale, context.Faded(TextColour));
        context.Renderer.DrawLine(tip, right, 4 * scale, context.Faded(TextColour));
    }

    private void Choose(int index)
    {
        Value = index;
        Close();
    }

    /// <summary>Moves the open list's highlight, or the value itself while the list is closed.</summary>
    private void MoveTo(int index)
    {
        int clamped = Math.Clamp(index, 0, _options.Count - 1);
        if (IsOpen)
        {
            Highlight(clamped);
        }
        else
        {
            Value = clamped;
        }
    }

    /// <summary>Marks one option of the open list and scrolls just far enough to show it whole.</summary>
    private void Highlight(int index)
    {
        _highlight = index;
        for (int i = 0; i < _optionImages.Count; i++)
        {
            _optionImages[i].Tint = i == index ? HighlightColour : Colour.Transparent;
        }

        if (_scroll is null)
        {
            return;
        }

        float top = OptionHeight * index;
        float visible = _scroll.Node.RectSize.Y;
        if (top < _scroll.ScrollOffset)
        {
            _scroll.ScrollOffset = top;
        }
        else if (top + OptionHeight > _scroll.ScrollOffset + visible)
        {
            _scroll.ScrollOffset = top + OptionHeight - visible;
        }
    }

    private void SetValue(int value, bool notify)
    {
        int clamped = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        if (clamped == _value)
        {
            return;
        }

        _value = clamped;
        if (notify)
        {
            ValueChanged?.Invoke(_value);
        }
    }

    /// <summary>Keeps the keys on the dropdown while the pointer works in its open list.</summary>
    private sealed class ListFocus(IFocusable owner) : Behaviour, IFocusable
    {
        public void OnFocus()
        {
        }

        public void OnBlur()
        {
        }

        public void OnText(string text) => owner.OnText(text);

        public bool OnKey(Key key, KeyModifiers modifiers) => owner.OnKey(key, modifiers);
    }
}
