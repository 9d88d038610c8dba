using System.Numerics;

using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;

namespace Ludo.Client.Account.SignIn;

/// <summary>The pieces the sign-in panels are built from: a centred card, captioned inputs, a terms toggle, a hint button.</summary>
internal static class SignInWidgets
{
    public const float CardWidth = 940f;

    /// <summary>A full-screen layer that dims the lobby, with a card of <paramref name="height"/> centred on it.</summary>
    public static (Node Panel, Node Card) Modal(Node parent, string name, string title, float height)
    {
        Node panel = parent.AddChild(name).Stretch();
        // Built hidden, so no hook runs before the panel's parts exist.
        panel.SetActive(false);
        UiKit.AddBackdrop(panel);
        Image card = UiKit.AddImage(panel, "Card", SpriteNames.DialogPanel);
        card.BlocksPointer = true;
        card.Node.Place(new Vector2(0.5f, 0.5f), new Vector2(CardWidth, height));
        Label heading = UiKit.AddLabel(card.Node, "Title", title, 60, UiColours.Ink, bold: true);
        heading.Wrap = false;
        At(heading.Node, 40, 36, CardWidth - 80, 80);
        return (panel, card.Node);
    }

    /// <summary>Places a node by its top-left corner inside its parent.</summary>
    public static Node At(Node node, float x, float y, float width, float height) =>
        node.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y));

    public static Label Text(Node parent, string name, string text, float y, float height, float size = 38f, Colour? colour = null)
    {
        Label label = UiKit.AddLabel(parent, name, text, size, colour ?? UiColours.InkSoft);
        At(label.Node, 60, y, CardWidth - 120, height);
        return label;
    }

    public static InputField Input(Node parent, string name, string placeholder, float y, ContentType type, int limit = 0, float width = CardWidth - 120)
    {
        Image frame = UiKit.AddImage(parent, name + "Frame", "Panel/Input");
        At(frame.Node, 60, y, width, 110);
        Node node = frame.Node.AddChild(name).Stretch(6, 6, 6, 6);
        return node.AddBehaviour(new InputField
        {
            Placeholder = placeholder,
            ContentType = type,
            CharacterLimit = limit,
            FontSize = 44,
            TextColour = UiColours.Ink,
            BackgroundColour = Colour.White.WithAlpha(0f),
        });
    }

    public static Button Button(Node parent, string name, string caption, string colour, float y, float width = CardWidth - 120, float x = 60)
    {
        Button button = UiKit.AddButton(parent, name, caption, colour, new Vector2(width, 130), 50);
        At(button.Node, x, y, width, 130);
        button.Node.AddBehaviour(new DisabledLook());
        return button;
    }

    /// <summary>A text-like button (links such as "Sign up" or "Terms").</summary>
    public static Button Link(Node parent, string name, string caption, float x, float y, float width)
    {
        Label label = UiKit.AddLabel(parent, name, caption, 36, UiColours.PlayerBlue, bold: true);
        label.Wrap = false;
        At(label.Node, x, y, width, 60);
        return label.Node.AddBehaviour(new Button());
    }

    /// <summary>A square check box with a caption beside it.</summary>
    public static Toggle CheckBox(Node parent, string name, string caption, float y, bool on)
    {
        Node row = At(parent.AddChild(name), 60, y, CardWidth - 120, 70);
        Image box = UiKit.AddImage(row, "Box", SpriteNames.RoundRect, UiColours.InkSoft.WithAlpha(0.35f));
        box.Node.Place(new Vector2(0f, 0.5f), new Vector2(60));
        Image tick = UiKit.AddImage(box.Node, "Tick", SpriteNames.CheckIcon, UiColours.PlayerGreen);
        tick.PreserveAspect = true;
        tick.Node.Stretch(6, 6, 6, 6);
        Label text = UiKit.AddLabel(row, "Text", caption, 34, UiColours.Ink);
        text.HorizontalAlign = HorizontalAlign.Left;
        text.Node.Stretch(80, 0, 0, 0);
        Toggle toggle = row.AddBehaviour(new Toggle { Checkmark = tick.Node });
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    /// <summary>A small round "i" button at the right end of an input.</summary>
    public static Button Hint(Node parent, string name, float y)
    {
        Button button = UiKit.AddIconButton(parent, name, SpriteNames.InfoIcon, "Blue", 80);
        At(button.Node, CardWidth - 150, y + 15, 80, 80);
        return button;
    }

    /// <summary>The round close button in the card's top-right corner.</summary>
    public static Button Close(Node card)
    {
        Button button = UiKit.AddIconButton(card, "CloseButton", SpriteNames.CloseIcon, "Red", 96);
        At(button.Node, CardWidth - 120, 24, 96, 96);
        return button;
    }
}
