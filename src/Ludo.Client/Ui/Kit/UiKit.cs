using System.Numerics;

using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Ui.Kit;

/// <summary>Builds the small pieces every panel is made of (images, labels, captioned buttons) in the toolkit's look.</summary>
public static class UiKit
{
    /// <summary>Name of the caption child of a button made by <see cref="AddButton"/>.</summary>
    public const string CaptionName = "Text";

    /// <summary>Adds a child showing <paramref name="sprite"/> (or a plain rectangle in <paramref name="tint"/> when null).</summary>
    public static Image AddImage(Node parent, string name, string? sprite, Colour? tint = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Node node = parent.AddChild(name);
        return node.AddBehaviour(new Image { SpriteName = sprite, Tint = tint ?? Colour.White });
    }

    /// <summary>Adds a child stretched over <paramref name="parent"/> that dims what lies beneath and swallows its clicks.</summary>
    public static Image AddBackdrop(Node parent, string name = "Backdrop")
    {
        Image backdrop = AddImage(parent, name, null, UiColours.Backdrop);
        backdrop.BlocksPointer = true;
        backdrop.Node.Stretch();
        return backdrop;
    }

    /// <summary>Adds a text child.</summary>
    public static Label AddLabel(Node parent, string name, string text, float fontSize, Colour colour, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Node node = parent.AddChild(name);
        return node.AddBehaviour(new Label { Text = text, FontSize = fontSize, Colour = colour, Bold = bold });
    }

    /// <summary>Adds a glossy button with a centred caption in the child named <see cref="CaptionName"/>.</summary>
    public static Button AddButton(Node parent, string name, string caption, string colour, Vector2 size, float fontSize = 48f)
    {
        Image face = AddImage(parent, name, SpriteNames.Button(colour));
        face.Node.Size = size;
        Label text = AddLabel(face.Node, CaptionName, caption, fontSize, Colour.White, bold: true);
        text.Wrap = false;
        // The button art has a raised base below its face; lift the caption onto the face.
        text.Node.Stretch(bottom: size.Y * 0.08f);
        return face.Node.AddBehaviour(new Button());
    }

    /// <summary>Adds a round icon button (close, info) showing <paramref name="icon"/>.</summary>
    public static Button AddIconButton(Node parent, string name, string icon, string colour, float size)
    {
        Image face = AddImage(parent, name, SpriteNames.SquareButton(colour));
        face.Node.Size = new Vector2(size);
        Image symbol = AddImage(face.Node, "Icon", icon);
        symbol.PreserveAspect = true;
        symbol.Node.Stretch(size * 0.22f, size * 0.18f, size * 0.22f, size * 0.26f);
        return face.Node.AddBehaviour(new Button());
    }

    /// <summary>The caption label of a button made by <see cref="AddButton"/>.</summary>
    public static Label Caption(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.Node.Child(CaptionName)?.GetBehaviour<Label>()
            ?? throw new InvalidOperationException($"'{button.Node.Path}' has no caption.");
    }
}
