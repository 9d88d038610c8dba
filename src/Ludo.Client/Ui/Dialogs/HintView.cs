using System.Numerics;

using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Ui.Dialogs;

/// <summary>A timed hint bubble near the top of a scene, for short instructions ("Tap the dice").</summary>
public sealed class HintView : SingleInstance<HintView>
{
    private const string HideCall = "hide";

    public Label message { get; private set; } = null!;

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>Builds the hint near the top of <paramref name="parent"/>, hidden.</summary>
    public static HintView Create(Node parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Node root = parent.AddChild("Hint");
        root.Place(new Vector2(0.5f, 0f), new Vector2(920, 150), new Vector2(0, 230));
        Image bubble = UiKit.AddImage(root, "Bubble", SpriteNames.Pill, new Colour(0xFF, 0xF4, 0xD6));
        bubble.Node.Stretch();
        Image icon = UiKit.AddImage(root, "Icon", SpriteNames.InfoIcon, UiColours.Ink);
        icon.PreserveAspect = true;
        icon.Node.Place(new Vector2(0f, 0.5f), new Vector2(80), new Vector2(40, 0));
        Label text = UiKit.AddLabel(root, "message", "", 40, UiColours.Ink);
        text.Node.Stretch(140, 10, 40, 10);
        HintView hint = root.AddBehaviour(new HintView { message = text });
        root.SetActive(false);
        return hint;
    }

    /// <summary>Shows <paramref name="msg"/> for <paramref name="sec"/> seconds; a hint already up restarts its time.</summary>
    public void show(string msg, float sec)
    {
        Node.CancelInvoke(HideCall);
        Node.SetActive(true);
        message.Text = msg ?? "";
        Node.Invoke(HideCall, sec, hide);
    }

    public void hide()
    {
        Node.SetActive(false);
    }
}
