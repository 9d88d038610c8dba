using System.Numerics;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;

namespace Ludo.Engine.UI;

/// <summary>
/// An editable text box: focus by click, caret and selection (Shift with arrows, Home/End, Ctrl+A),
/// copy, cut and paste through the stage clipboard, a character limit and a content type that filters
/// input. Enter ends editing on a single-line field. It draws its background, text or placeholder,
/// selection and a blinking caret.
/// </summary>
public sealed class InputField : Behaviour, IClickHandler, IFocusable
{
    private string _text = "";
    private int _caret;
    private int _anchor;
    private int _characterLimit;
    private float _drawnLeft = float.NaN;

    public bool Interactable { get; set; } = true;

    public bool AcceptsPointer => Interactable;

    public ContentType ContentType { get; set; }

    public bool MultiLine { get; set; }

    /// <summary>Most characters the field holds; 0 means no limit. Lowering it trims the text.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _characterLimit = value;
            if (value > 0 && _text.Length > value)
            {
                Text = _text[..value];
            }
        }
    }

    /// <summary>The field's text. Setting it from code keeps it as given (within the limit) and raises <see cref="ValueChanged"/>.</summary>
    public string Text
    {
        get => _text;
        set
        {
            string text = value ?? "";
            if (_characterLimit > 0 && text.Length > _characterLimit)
            {
                text = text[.._characterLimit];
            }

            if (text == _text)
            {
                return;
            }

            _text = text;
            _caret = Math.Min(_caret, _text.Length);
            _anchor = Math.Min(_anchor, _text.Length);
            ValueChanged?.Invoke(_text);
        }
    }

    public string Placeholder { get; set; } = "";

    public float FontSize { get; set; } = 36f;

    public Colour TextColour { get; set; } = Colour.Black;

    public Colour PlaceholderColour { get; set; } = new(150, 150, 150);

    public Colour BackgroundColour { get; set; } = Colour.White;

    public Colour SelectionColour { get; set; } = new(120, 170, 255, 160);

    public float CornerRadius { get; set; } = 12f;

    public float Padding { get; set; } = 16f;

    /// <summary>Character shown in place of each character of a password.</summary>
    public char MaskCharacter { get; set; } = '*';

    public bool IsFocused { get; private set; }

    /// <summary>Caret index between characters (0 to Text.Length).</summary>
    public int CaretPosition => _caret;

    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchor => _anchor;

    public bool HasSelection => _caret != _anchor;

    public string SelectedText => _text[Math.Min(_caret, _anchor)..Math.Max(_caret, _anchor)];

    /// <summary>What is drawn: the text, masked for passwords.</summary>
    public string DisplayText => ContentType == ContentType.Password ? new string(MaskCharacter, _text.Length) : _text;

    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text when editing ends (focus lost or Enter).</summary>
    public event Action<string>? EndEdit;

    /// <summary>Raised with the text when Enter is pressed on a single-line field.</summary>
    public event Action<string>? Submitted;

    /// <summary>Gives this field keyboard focus.</summary>
    public void Focus()
    {
        RequireStage().Input.Focus(this);
    }

    /// <summary>Moves the caret (clamped) and clears the selection, or extends it when <paramref name="select"/> is set.</summary>
    public void SetCaret(int position, bool select = false)
    {
        _caret = Math.Clamp(position, 0, _text.Length);
        if (!select)
        {
            _anchor = _caret;
        }
    }

    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
    }

    void IClickHandler.OnClick(PointerEvent e)
    {
        if (!IsFocused)
        {
            Focus();
        }

        SetCaret(IndexAt(e.Position));
    }

    void IFocusable.OnFocus()
    {
        IsFocused = true;
        SetCaret(_text.Length);
    }

    void IFocusable.OnBlur()
    {
        IsFocused = false;
        _anchor = _caret;
        EndEdit?.Invoke(_text);
    }

    void IFocusable.OnText(string text)
    {
        if (Interactable)
        {
            Insert(text);
        }
    }

    bool IFocusable.OnKey(Key key, KeyModifiers modifiers)
    {
        if (!Interactable)
        {
            return false;
        }

        bool shift = modifiers.HasFlag(KeyModifiers.Shift);
        bool control = modifiers.HasFlag(KeyModifiers.Control);
        switch (key)
        {
            case Key.Left:
                SetCaret(HasSelection && !shift ? Math.Min(_caret, _anchor) : PreviousStop(_caret), shift);
                return true;
            case Key.Right:
                SetCaret(HasSelection && !shift ? Math.Max(_caret, _anchor) : NextStop(_caret), shift);
                return true;
            case Key.Home:
                SetCaret(0, shift);
                return true;
            case Key.End:
                SetCaret(_text.Length, shift);
                return true;
            case Key.Backspace:
                DeleteBackwards();
                return true;
            case Key.Delete:
                DeleteForwards();
                return true;
            case Key.Enter when MultiLine:
                Insert("\n");
                return true;
            case Key.Enter:
                Submitted?.Invoke(_text);
                RequireStage().Input.Focus(null);
                return true;
            case Key.A when control:
                SelectAll();
                return true;
            case Key.C when control:
                Copy();
                return true;
            case Key.X when control:
                Copy();
                DeleteSelection();
                return true;
            case Key.V when control:
                Insert(RequireStage().Clipboard.GetText());
                return true;
            default:
                return false;
        }
    }

    /// <summary>Copies the selection to the clipboard (never a password).</summary>
    public void Copy()
    {
        if (HasSelection && ContentType != ContentType.Password)
        {
            RequireStage().Clipboard.SetText(SelectedText);
        }
    }

    /// <summary>Replaces the selection with the acceptable characters of <paramref name="typed"/>.</summary>
    public void Insert(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        string withoutSelection = _text;
        int at = _caret;
        if (HasSelection)
        {
            int start = Math.Min(_caret, _anchor);
            withoutSelection = _text.Remove(start, Math.Abs(_caret - _anchor));
            at = start;
        }

        string result = InputFilter.Insert(withoutSelection, at, typed, ContentType, _characterLimit, MultiLine, out int inserted);
        if (inserted == 0 && (typed.Length > 0 || !HasSelection))
        {
            return;
        }

        _caret = _anchor = at + inserted;
        Text = result;
    }

    protected internal override void OnDisabled()
    {
        if (IsFocused)
        {
            Stage?.Input.Focus(null);
        }
    }

    protected internal override void Draw(in DrawContext context)
    {
        IRenderer renderer = context.Renderer;
        float scale = context.WorldScale.Y;
        RectF box = context.Destination;
        renderer.DrawRoundedRect(box, CornerRadius * scale, context.Faded(BackgroundColour));
        bool empty = _text.Length == 0;
        string shown = empty ? Placeholder : DisplayText;
        TextStyle style = new(FontSize, context.Faded(empty ? PlaceholderColour : TextColour));
        float lineHeight = context.Measurer.LineHeight(FontSize);
        float top = (context.Size.Y - lineHeight) / 2f;
        // Long text slides left so the caret stays inside the box.
        float left = Padding - MathF.Max(0, Measure(context, _caret) - (context.Size.X - (2 * Padding)));
        _drawnLeft = left;
        renderer.PushClip(box);
        if (IsFocused && HasSelection)
        {
            float from = Measure(context, Math.Min(_caret, _anchor));
            float to = Measure(context, Math.Max(_caret, _anchor));
            Vector2 corner = context.ToWorld(new Vector2(left + from, top));
            renderer.DrawRoundedRect(new RectF(corner.X, corner.Y, (to - from) * scale, lineHeight * scale), 0, context.Faded(SelectionColour));
        }

        if (shown.Length > 0)
        {
            renderer.DrawText(shown, context.ToWorld(new Vector2(empty ? Padding : left, top)), style, scale);
        }

        if (IsFocused && Stage is Stage stage && (long)(stage.Clock.RealTime * 2) % 2 == 0)
        {
            float x = left + Measure(context, _caret);
            renderer.DrawLine(context.ToWorld(new Vector2(x, top)), context.ToWorld(new Vector2(x, top + lineHeight)), 3f * scale, context.Faded(TextColour));
        }

        renderer.PopClip();
    }

    /// <summary>The caret stop nearest to a design-space point, measured against the text as last drawn.</summary>
    private int IndexAt(Vector2 designPoint)
    {
        if (!Matrix3x2.Invert(Node.WorldMatrix, out Matrix3x2 inverse))
        {
            return _text.Length;
        }

        float left = float.IsNaN(_drawnLeft) ? Padding : _drawnLeft;
        float x = Vector2.Transform(designPoint, inverse).X - left;
        ITextMeasurer measurer = RequireStage().TextMeasurer;
        string shown = DisplayText;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i <= shown.Length; i++)
        {
            if (i > 0 && i < shown.Length && char.IsLowSurrogate(shown[i]))
            {
                continue;
            }

            float distance = MathF.Abs(measurer.MeasureWidth(shown[..i], FontSize, bold: false) - x);
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }

        return best;
    }

    private float Measure(in DrawContext context, int characters)
    {
        return context.Measurer.MeasureWidth(DisplayText[..characters], FontSize, bold: false);
    }

    private void DeleteBackwards()
    {
        if (HasSelection)
        {
            DeleteSelection();
        }
        else if (_caret > 0)
        {
            int at = PreviousStop(_caret);
            int length = _caret - at;
            _caret = _anchor = at;
            Text = _text.Remove(at, length);
        }
    }

    private void DeleteForwards()
    {
        if (HasSelection)
        {
            DeleteSelection();
        }
        else if (_caret < _text.Length)
        {
            Text = _text.Remove(_caret, NextStop(_caret) - _caret);
        }
    }

    /// <summary>The caret stop before <paramref name="index"/>, never inside a surrogate pair (emoji).</summary>
    private int PreviousStop(int index)
    {
        int previous = Math.Max(0, index - 1);
        return previous > 0 && char.IsLowSurrogate(_text[previous]) && char.IsHighSurrogate(_text[previous - 1]) ? previous - 1 : previous;
    }

    private int NextStop(int index)
    {
        int next = Math.Min(_text.Length, index + 1);
        return next < _text.Length && char.IsLowSurrogate(_text[next]) && char.IsHighSurrogate(_text[next - 1]) ? next + 1 : next;
    }

    private void DeleteSelection()
    {
        if (!HasSelection)
        {
            return;
        }

        int start = Math.Min(_caret, _anchor);
        int length = Math.Abs(_caret - _anchor);
        _caret = _anchor = start;
        Text = _text.Remove(start, length);
    }
}
