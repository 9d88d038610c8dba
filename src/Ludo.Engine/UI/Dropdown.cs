using System.Numerics;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;

namespace Ludo.Engine.UI;

/// <summary>
/// Shows the chosen option; a click opens the option list above everything else (on the persistent
/// root, behind a full-screen catcher that closes it), and clicking an option chooses it. Option nodes
/// are named "Option 0", "Option 1", ... so tests can click them.
/// </summary>
public sealed class Dropdown : Behaviour, IClickHandler
{
    private readonly List<string> _options = [];
    private int _value;
    private Node? _openList;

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

    /// <summary>Shows the option list below the dropdown.</summary>
    public void Open()
    {
        if (IsOpen || _options.Count == 0)
        {
            return;
        }

        Stage stage = RequireStage();
        RectF bounds = Node.WorldBounds;
        Node catcher = new Node("DropdownBlocker").Stretch();
        catcher.AddBehaviour(new Image { Tint = Colour.Transparent, BlocksPointer = true });
        catcher.AddBehaviour<Button>().Clicked += Close;
        float height = OptionHeight * _options.Count;
        bool fitsBelow = bounds.Bottom + height <= stage.DesignSize.Y || bounds.Y < height;
        Node list = catcher.AddChild("DropdownList").Place(Vector2.Zero, new Vector2(bounds.Width, height), new Vector2(bounds.X, fitsBelow ? bounds.Bottom : bounds.Y - height));
        list.AddBehaviour(new Image { Tint = BackgroundColour, CornerRadius = CornerRadius, BlocksPointer = true });
        for (int i = 0; i < _options.Count; i++)
        {
            int index = i;
            Node option = list.AddChild($"Option {i}").Place(Vector2.Zero, new Vector2(bounds.Width, OptionHeight), new Vector2(0, OptionHeight * i));
            option.AddBehaviour(new Image { Tint = i == _value ? HighlightColour : Colour.Transparent });
            option.AddBehaviour<Button>().Clicked += () =>
            {
                Value = index;
                Close();
            };
            Node text = option.AddChild("Label").Stretch(24, 0, 24, 0);
            text.AddBehaviour(new Label { Text = _options[i], FontSize = FontSize, Colour = TextColour, HorizontalAlign = HorizontalAlign.Left, Wrap = false });
        }

        stage.PersistentRoot.AddChild(catcher);
        _openList = catcher;
    }

    public void Close()
    {
        _openList?.Destroy();
        _openList = null;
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
}
