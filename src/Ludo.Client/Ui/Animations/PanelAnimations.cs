using System.Numerics;

using Ludo.Engine.Nodes;
using Ludo.Engine.Tweens;

namespace Ludo.Client.Ui.Animations;

/// <summary>
/// The entrance and exit animations shared by the dialogs and screens. Pop-in and pop-out bounce a panel's
/// scale; slide-up and slide-down move a panel docked below its parent's bottom edge (pivot on its top
/// edge) up into view by its own height and back down out of it.
/// </summary>
public static class PanelAnimations
{
    /// <summary>Length of one leg of the pop animations, in seconds.</summary>
    public const double PopLeg = 0.125;

    /// <summary>Length of the slide animations, in seconds.</summary>
    public const double SlideDuration = 0.25;

    private const string ScaleKey = "scale";
    private const string PositionKey = "position";

    /// <summary>Activates the panel and scales it to <paramref name="from"/> (0, or 0.8 for a softer pop), then to 1.2, then to 1.</summary>
    public static Sequence PopIn(this Node panel, float from = 0f)
    {
        ArgumentNullException.ThrowIfNull(panel);
        panel.SetActive(true);
        Sequence pop = Tween.Sequence()
            .Then(ScaleLeg(panel, from))
            .Then(ScaleLeg(panel, 1.2f))
            .Then(ScaleLeg(panel, 1f));
        pop.Key = ScaleKey;
        return panel.Tweens.Start(pop);
    }

    /// <summary>Scales the panel to 1, then to 0, then deactivates it.</summary>
    public static Sequence PopOut(this Node panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        Sequence pop = Tween.Sequence()
            .Then(ScaleLeg(panel, 1f))
            .Then(ScaleLeg(panel, 0f))
            .Call(() => panel.SetActive(false));
        pop.Key = ScaleKey;
        return panel.Tweens.Start(pop);
    }

    /// <summary>Activates the panel, puts it just below its resting edge and raises it by its height.</summary>
    public static Tween SlideUp(this Node panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        float height = SlideHeight(panel);
        panel.SetActive(true);
        panel.Position = panel.Position with { Y = 0f };
        return panel.Tweens.Start(MoveY(panel, -height));
    }

    /// <summary>Moves the panel down out of view by its height and deactivates it when the move ends.</summary>
    public static Tween SlideDown(this Node panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        float height = SlideHeight(panel);
        return panel.Tweens.Start(MoveY(panel, height).OnComplete(() => panel.SetActive(false)));
    }

    /// <summary>The panel's height, read the first time a slide needs it and kept from then on.</summary>
    public static float SlideHeight(Node panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        return (panel.GetBehaviour<SlideHeightMemory>() ?? panel.AddBehaviour(new SlideHeightMemory(panel.RectSize.Y))).Height;
    }

    private static ValueTween<Vector2> ScaleLeg(Node panel, float to)
    {
        return Tween.VectorTo(() => panel.Scale, v => panel.Scale = v, new Vector2(to), PopLeg);
    }

    private static ValueTween<Vector2> MoveY(Node panel, float to)
    {
        ValueTween<Vector2> move = Tween.VectorTo(() => panel.Position, v => panel.Position = v, panel.Position with { Y = to }, SlideDuration);
        move.Key = PositionKey;
        return move;
    }
}
