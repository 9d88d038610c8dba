/*
 * Builds a backdrop and a card holding a message and one button, and leaves them hidden until show
 * is called. Build has to run first, because show writes to the label that Build creates. The
 * button only raises BackToLobby and does not close the panel, so whoever handles the event must
 * call hide or remove the node.
 */
using System.Numerics;

using Ludo.Client.Ui.Kit;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Match.Board.Results;

/// <summary>The blocking panel shown over the board for a lost connection or an ended login.</summary>
public sealed class DisconnectView : SingleInstance<DisconnectView>
{

    public Label message { get; private set; } = null!;

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>Raised by the panel's back button.</summary>
    public event Action? BackToLobby;

    internal void Build()
    {
        UiKit.AddBackdrop(Node);
        Node card = Node.AddChild("Card").Place(new Vector2(0.5f, 0.5f), new Vector2(900, 520));
        UiKit.AddImage(card, "CardArt", SpriteNames.DialogPanel).Node.Stretch();
        message = UiKit.AddLabel(card, "Message", "", 46, UiColours.Ink, bold: true);
        message.Wrap = true;
        message.Node.Place(new Vector2(0.5f, 0f), new Vector2(800, 260), new Vector2(0, 50));
        Button back = UiKit.AddButton(card, "BackButton", "Back to Lobby", "Orange", new Vector2(480, 120));
        back.Node.Place(new Vector2(0.5f, 1f), new Vector2(480, 120), new Vector2(0, -50));
        back.Clicked += () => BackToLobby?.Invoke();
        Node.SetActive(false);
    }

    public void show(string text)
    {
        message.Text = text;
        // As the last sibling the panel is drawn over its neighbours, including those opened after
        // it was built.
        Node.SetAsLastSibling();
        Node.SetActive(true);
    }

    public void hide()
    {
        Node.SetActive(false);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
    }
}
