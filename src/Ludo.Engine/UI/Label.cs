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
    private float _layoutWidth = -1;
    private ITextMeasurer? _layoutMeasurer;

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

    public HorizontalAlign HorizontalAlign { get; set; } = HorizontalAlign.Centre;

    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;

    /// <summary>The text without tags.</summary>
    public string PlainText => _richText ? UI.RichText.Strip(_text) : _text;

    /// <summary>The current layout (lines and their runs) for the node's width.</summary>
    public TextLayout Layout => GetLayout(RequireStage().TextMeasurer, Node.RectSize.X);

    /// <summary>Size the text needs at the node's current width.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            TextLayout layout = Layout;
            return new Vector2(layout.Width, layout.Height);
        }
    }

    /// <summary>Sets the node's height to fit the text at its current width.</summary>
    public void FitHeight()
    {
        Vector2 size = Node.Size;
        Node.Size = size with { Y = size.Y + (PreferredSize.Y - Node.RectSize.Y) };
    }

    protected internal override void Draw(in DrawContext context)
    {
        TextLayout layout = GetLayout(context.Measurer, context.Size.X);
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

    private TextLayout GetLayout(ITextMeasurer measurer, float width)
    {
        float wrapWidth = _wrap ? width : 0;
        if (_layout is null || _layoutWidth != wrapWidth || !ReferenceEquals(_layoutMeasurer, measurer))
        {
            TextStyle style = new(_fontSize, _colour, _bold);
            List<TextRun> runs = _richText ? UI.RichText.Parse(_text, style) : [new TextRun(_text, style)];
            _layout = TextLayout.Build(runs, measurer, wrapWidth, _fontSize);
            _layoutWidth = wrapWidth;
            _layoutMeasurer = measurer;
        }

        return _layout;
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
