using System.Numerics;

using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;

namespace Ludo.Client.Ui.Widgets;

/// <summary>
/// A tooltip for pointer hover: while the pointer is over this node, <see cref="text"/> is shown in a
/// green box near the pointer, above everything else. The box is 30 units wide per character (at most
/// 900) and 40 units high per 30-character line plus 5, times the number of text lines; it moves to the
/// left edge when it would leave the screen on the right, and is raised by 60 below the top 150 units.
/// </summary>
public sealed class ToolTipView : Behaviour
{
    public const float FontSize = 45f;

    private static readonly Colour s_boxColour = new(0x1F, 0x9D, 0x4C, 0xF0);
    private Node? _box;

    public string text { get; set; } = "";

    /// <summary>True while the tooltip is drawn.</summary>
    public bool IsShowing => _box is { ActiveSelf: true };

    /// <summary>The box's rectangle in design units for <paramref name="pointerAt"/>.</summary>
    public static RectF BoxFor(string text, Vector2 pointerAt, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(text);
        int textLines = text.Split('\n').Length;
        int wrappedLines = Math.Max(1, (int)Math.Ceiling(text.Length / 30.0));
        float width = Math.Min(30f * text.Length, 900f);
        float height = ((40f * wrappedLines) + 5f) * textLines;
        float x = pointerAt.X + width > screen.X ? 0f : pointerAt.X;
        float y = pointerAt.Y > 150f ? pointerAt.Y - 60f : pointerAt.Y;
        return new RectF(x, y, width, height);
    }

    protected override void Update()
    {
        Stage stage = RequireStage();
        Vector2 pointer = stage.Input.PointerPosition;
        bool hovering = text.Length > 0 && Node.ContainsPoint(pointer);
        if (!hovering)
        {
            _box?.SetActive(false);
            return;
        }

        Node box = _box ??= CreateBox(stage);
        RectF rect = BoxFor(text, pointer, stage.DesignSize);
        box.Place(Vector2.Zero, rect.Size, rect.Position);
        box.Child("Text")!.GetBehaviour<Label>()!.Text = text;
        box.SetActive(true);
        box.SetAsLastSibling();
    }

    protected override void OnDisabled()
    {
        _box?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        _box?.Destroy();
        _box = null;
    }

    private static Node CreateBox(Stage stage)
    {
        Image box = UiKit.AddImage(stage.PersistentRoot, "ToolTip", SpriteNames.RoundRect, s_boxColour);
        Label label = UiKit.AddLabel(box.Node, "Text", "", FontSize, Colour.White);
        label.VerticalAlign = VerticalAlign.Top;
        label.Node.Stretch(8, 4, 8, 4);
        return box.Node;
    }
}
