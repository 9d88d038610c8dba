using System.Numerics;

using Ludo.Client.Lobby;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.Tweens;
using Ludo.Engine.UI;

namespace Ludo.Client.Services.Push;

/// <summary>
/// A message that closes itself after a given time of game time, near the top of the lobby. One per run, kept across
/// scenes. It never covers what the player is using: while a panel or dialog lies where it would show, or another
/// scene than the lobby is up (a match), the message waits and shows once the lobby lies there again; a panel opened
/// over a message showing puts it away.
/// </summary>
public sealed class NotificationShortView : SingleInstance<NotificationShortView>
{
    /// <summary>Messages kept while they wait for the lobby; beyond that the oldest is dropped.</summary>
    public const int MaxWaiting = 4;

    private const string HideKey = "hideShortNotification";

    private static readonly Vector2 CardSize = new(900, 220);
    private const float CardTop = 180;

    private readonly Queue<(string Message, double Seconds)> _waiting = new();

    public Node popUp { get; private set; } = null!;

    public Label messageText { get; private set; } = null!;

    public bool IsShowing => popUp.ActiveSelf;

    /// <summary>How many messages wait for the lobby to be free.</summary>
    public int Waiting => _waiting.Count;

    public static NotificationShortView Create(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        Node layer = stage.PersistentRoot.AddChild("NotificationShortView").Stretch();
        layer.SurvivesSceneLoads = true;
        // A plain rounded card: the dialog panel's art, squeezed to this height, smears its edges where no backdrop hides them.
        Image card = UiKit.AddImage(layer, "popUp", SpriteNames.RoundRect, new Colour(0xFB, 0xF8, 0xFF));
        card.Node.Place(new Vector2(0.5f, 0f), CardSize, new Vector2(0, CardTop));
        Label message = UiKit.AddLabel(card.Node, "messageText", "", 44, UiColours.Ink);
        message.Node.Stretch(30, 20, 30, 20);
        var view = layer.AddBehaviour(new NotificationShortView { popUp = card.Node, messageText = message });
        card.Node.Scale = new Vector2(0.7f);
        card.Node.SetActive(false);
        return view;
    }

    /// <summary>
    /// Shows <paramref name="message"/>, growing in, and hides it <paramref name="seconds"/> of game time later; while the
    /// lobby is covered where it shows, it waits. Null without the view.
    /// </summary>
    public static NotificationShortView? show(Stage stage, string message, double seconds)
    {
        ArgumentNullException.ThrowIfNull(stage);
        if (On(stage) is not { } view)
        {
            return null;
        }

        if (view.IsShowing || view.LobbyFree())
        {
            view.Display(message ?? "", seconds);
            return view;
        }

        if (view._waiting.Count == MaxWaiting)
        {
            view._waiting.Dequeue();
        }

        view._waiting.Enqueue((message ?? "", seconds));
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
            popUp.SetActive(false);
            popUp.Scale = new Vector2(0.7f);
        });
    }

    protected override void Update()
    {
        if (IsShowing && !LobbyFree())
        {
            // A panel opened over it: the message steps aside rather than cover the panel's top.
            Node.CancelInvoke(HideKey);
            popUp.SetActive(false);
            popUp.Scale = new Vector2(0.7f);
        }
        else if (_waiting.Count > 0 && !IsShowing && LobbyFree())
        {
            (string message, double seconds) = _waiting.Dequeue();
            Display(message, seconds);
        }
    }

    private void Display(string message, double seconds)
    {
        messageText.Text = message;
        popUp.SetActive(true);
        Sequence grow = Tween.Sequence()
            .Then(Tween.VectorTo(() => popUp.Scale, v => popUp.Scale = v, new Vector2(1.2f), 0.3))
            .Then(Tween.VectorTo(() => popUp.Scale, v => popUp.Scale = v, Vector2.One, 0.2));
        grow.Key = "scale";
        popUp.Tweens.Start(grow);
        Node.CancelInvoke(HideKey);
        Node.Invoke(HideKey, seconds, close);
    }

    /// <summary>True when the lobby's home screen is what lies under the message's place: no panel, dialog or other scene.</summary>
    private bool LobbyFree()
    {
        if (Stage is not { } stage || LobbyView.On(stage) is not { Node.ActiveInHierarchy: true } lobby)
        {
            return false;
        }

        float left = (stage.DesignSize.X - CardSize.X) / 2;
        for (int column = 0; column < 3; column++)
        {
            for (int row = 0; row < 3; row++)
            {
                var point = new Vector2(left + (CardSize.X * (0.05f + (0.45f * column))), CardTop + (CardSize.Y * (0.05f + (0.45f * row))));
                if (HitTester.Hit(stage, point) is { } top && !Within(top, lobby.Node))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static bool Within(Node node, Node ancestor)
    {
        for (Node? at = node; at is not null; at = at.Parent)
        {
            if (at == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
