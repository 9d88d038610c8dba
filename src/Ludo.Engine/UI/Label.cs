using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;

namespace Ludo.Engine.UI;

/// <summary>
/// Text in the node's rectangle: rich-text colour, size and bold tags, word wrapping to the rectangle's
/// width, horizontal and vertical alignment. The layout is rebuilt only when text, style or width change.
/// </summary>
public sealed class Label : Behaviour
{
    private string _text = "";
    private float _fontSize = 36f;
    private Colour _colour = Colour.White;
    private bool _bold;
    private bool _wrap = true;
    private bool _richText = true;
    private TextLayout? _layout;
    private Vector2 _layoutBox = new(-1, -1);
    private ITextMeasurer? _layoutMeasurer;
    private bool _bestFit;
    private float _minFontSize = 16f;

    public string Text
    {
        get => _text;
        set => Change(ref _text, value ?? "");
    }

    public float FontSize
    {
        get => _fontSize;
        set => Change(ref _fontSize, value);
    }

    public Colour Colour
    {
        get => _colour;
        set => Change(ref _colour, value);
    }

    public bool Bold
    {
        get => _bold;
        set => Change(ref _bold, value);
    }

    /// <summary>Wrap words to the rectangle's width; otherwise lines break only at newlines.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => Change(ref _wrap, value);
    }

    /// <summary>Interpret colour, size and bold tags; off shows tags literally.</summary>
    public bool RichText
    {
        get => _richText;
        set => Change(ref _richText, value);
    }

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool BestFit
    {
        get => _bestFit;
        set => Change(ref _bestFit, value);
    }

    public float MinFontSize
    {
        get => _minFontSize;
        set => Change(ref _minFontSize, value);
    }

    /// <summary>The font size used after best fit; equal to <see cref="FontSize"/> otherwise.</summary>
    public float AppliedFontSize { get; private set; }

    public HorizontalAlign HorizontalAlign { get; set; } = HorizontalAlign.Centre;

    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;

    /// <summary>The text without tags.</summary>
    public string PlainText => _richText ? UI.RichText.Strip(_text) : _text;

    /// <summary>The current layout (lines and their runs) for the node's width.</summary>
    public TextLayout Layout => GetLayout(RequireStage().TextMeasurer, Node.RectSize);

    /// <summary>Size the text needs at the node's current width.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            TextLayout layout = Layout;
            return new Vector2(layout.Width, layout.Height);
        }
    }

    protected internal override void Draw(in DrawContext context)
    {
        TextLayout layout = GetLayout(context.Measurer, context.Size);
        float y = VerticalAlign switch
        {
            VerticalAlign.Top => 0,
            VerticalAlign.Bottom => context.Size.Y - layout.Height,
            _ => (context.Size.Y - layout.Height) / 2f,
        };
        float scale = context.WorldScale.Y;
        for (int l = 0; l < layout.Lines.Count; l++)
        {
            TextLine line = layout.Lines[l];
            float x = HorizontalAlign switch
            {
                HorizontalAlign.Left => 0,
                HorizontalAlign.Right => context.Size.X - line.Width,
                _ => (context.Size.X - line.Width) / 2f,
            };
            for (int r = 0; r < line.Runs.Count; r++)
            {
                PlacedRun run = line.Runs[r];
                TextStyle style = run.Style.WithColour(run.Style.Colour.Multiply(Node.Colour).Fade(context.Alpha));
                float baselineShift = line.Height - context.Measurer.LineHeight(run.Style.FontSize);
                context.Renderer.DrawText(run.Text, context.ToWorld(new Vector2(x + run.X, y + baselineShift)), style, scale);
            }

            y += line.Height;
        }
    }

    private TextLayout GetLayout(ITextMeasurer measurer, Vector2 box)
    {
        Vector2 key = _bestFit ? box : new Vector2(box.X, 0);
        if (_layout is null || _layoutBox != key || !ReferenceEquals(_layoutMeasurer, measurer))
        {
            float size = _fontSize;
            _layout = Build(measurer, box.X, size);
            while (_bestFit && size > _minFontSize && (_layout.Height > box.Y || _layout.Width > box.X))
            {
                size = MathF.Max(_minFontSize, size - 2);
                _layout = Build(measurer, box.X, size);
            }

            AppliedFontSize = size;
            _layoutBox = key;
            _layoutMeasurer = measurer;
        }

        return _layout;
    }

    private TextLayout Build(ITextMeasurer measurer, float width, float fontSize)
    {
        TextStyle style = new(fontSize, _colour, _bold);
        List<TextRun> runs = _richText ? UI.RichText.Parse(_text, style) : [new TextRun(_text, style)];
        return TextLayout.Build(runs, measurer, _wrap ? width : 0, fontSize);
    }

    private void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _layout = null;
        }
    }
}
