using System.Numerics;

using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Tweens;
using Ludo.Engine.UI;

namespace Ludo.Client.Services.Push;

/// <summary>A message that closes itself after a given time of game time. One per run, kept across scenes.</summary>
public sealed class NotificationShortView : SingleInstance<NotificationShortView>
{
    private const string HideKey = "hideShortNotification";

    public Node popUp { get; private set; } = null!;

    public Label messageText { get; private set; } = null!;

    public bool IsShowing => Node.ActiveSelf;

    public static NotificationShortView Create(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        Node layer = stage.PersistentRoot.AddChild("NotificationShortView").Stretch();
        layer.SurvivesSceneLoads = true;
        Image card = UiKit.AddImage(layer, "popUp", SpriteNames.DialogPanel);
        card.Node.Place(new Vector2(0.5f, 0f), new Vector2(900, 220), new Vector2(0, 180));
        Label message = UiKit.AddLabel(card.Node, "messageText", "", 44, UiColours.Ink);
        message.Node.Stretch(30, 20, 30, 20);
        var view = layer.AddBehaviour(new NotificationShortView { popUp = card.Node, messageText = message });
        card.Node.Scale = new Vector2(0.7f);
        layer.SetActive(false);
        return view;
    }

    /// <summary>Shows <paramref name="message"/>, growing in, and hides it <paramref name="seconds"/> of game time later; null without the view.</summary>
    public static NotificationShortView? show(Stage stage, string message, double seconds)
    {
        ArgumentNullException.ThrowIfNull(stage);
        if (On(stage) is not { } view)
        {
            return null;
        }

        view.messageText.Text = message ?? "";
        view.Node.SetActive(true);
        Sequence grow = Tween.Sequence()
            .Then(Tween.VectorTo(() => view.popUp.Scale, v => view.popUp.Scale = v, new Vector2(1.2f), 0.3))
            .Then(Tween.VectorTo(() => view.popUp.Scale, v => view.popUp.Scale = v, Vector2.One, 0.2));
        grow.Key = "scale";
        view.popUp.Tweens.Start(grow);
        view.Node.CancelInvoke(HideKey);
        view.Node.Invoke(HideKey, seconds, view.close);
        return view;
    }

    public static void hide(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        On(stage)?.close();
    }

    /// <summary>Grows a little, then goes and shrinks, so the next showing starts small.</summary>
    public void close()
    {
        popUp.ScaleTo(new Vector2(1.2f), 0.2).OnComplete(() =>
        {
            Node.SetActive(false);
            popUp.Scale = new Vector2(0.7f);
        });
    }
}
