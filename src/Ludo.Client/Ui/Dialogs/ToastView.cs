using System.Numerics;

using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Routines;
using Ludo.Engine.UI;

namespace Ludo.Client.Ui.Dialogs;

/// <summary>
/// The toast line of a scene: a short text on a dark pill that fades in, stays for a while and fades out.
/// Screens call <see cref="show"/>; there is one toast per scene.
/// </summary>
public sealed class ToastView : SingleInstance<ToastView>
{
    /// <summary>Seconds of the fade in and of the fade out.</summary>
    public const double FadeSeconds = 0.5;

    private Routine? _running;

    /// <summary>The background whose colour fades.</summary>
    public Image bg { get; private set; } = null!;

    /// <summary>The text, enabled only while a toast shows.</summary>
    public Label txt { get; private set; } = null!;

    /// <summary>The background colour captured when the toast was created, restored after each toast.</summary>
    public Colour orginalColor { get; private set; }

    /// <summary>Builds the toast near the bottom of <paramref name="parent"/>.</summary>
    public static ToastView Create(Node parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Node root = parent.AddChild("Toast");
        root.Place(new Vector2(0.5f, 1f), new Vector2(900, 140), new Vector2(0, -260));
        Image background = UiKit.AddImage(root, "bg", SpriteNames.Pill, Colour.Black.WithAlpha(0));
        background.Node.Stretch();
        Label text = UiKit.AddLabel(root, "txt", "", 40, Colour.White);
        text.Node.Stretch(40, 10, 40, 10);
        text.Node.SetActive(false);
        return root.AddBehaviour(new ToastView { bg = background, txt = text });
    }

    /// <summary>
    /// Shows <paramref name="text"/> on the toast of <paramref name="stage"/>'s scene for <paramref name="duration"/> seconds (nothing
    /// happens when the scene has no toast). A toast already showing gives way: the new text replaces it
    /// and stays for its own full time.
    /// </summary>
    public static void show(Stage? stage, string text, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        On(stage)?.Begin(text, duration);
    }

    /// <summary>True while a toast is on screen.</summary>
    public bool IsShowing => _running is { IsRunning: true };

    private void Begin(string text, float duration)
    {
        if (!IsLive)
        {
            return;
        }

        _running?.Stop();
        _running = StartRoutine(Run(text, duration));
    }

    protected override void OnCreated()
    {
        orginalColor = bg.Tint;
        base.OnCreated();
    }

    private IEnumerable<Wait> Run(string text, float duration)
    {
        txt.Text = text;
        txt.Node.SetActive(true);
        try
        {
            foreach (Wait wait in Fade(rising: true))
            {
                yield return wait;
            }

            yield return Wait.Seconds(duration);
            foreach (Wait wait in Fade(rising: false))
            {
                yield return wait;
            }
        }
        finally
        {
            txt.Node.SetActive(false);
            bg.Tint = orginalColor;
        }
    }

    private IEnumerable<Wait> Fade(bool rising)
    {
        double elapsed = 0;
        while (true)
        {
            float alpha = (float)Math.Clamp(elapsed / FadeSeconds, 0, 1);
            bg.Tint = Colour.Black.WithAlpha(rising ? alpha : 1 - alpha);
            if (elapsed >= FadeSeconds)
            {
                yield break;
            }

            yield return Wait.NextFrame;
            elapsed += Clock.DeltaTime;
        }
    }
}
