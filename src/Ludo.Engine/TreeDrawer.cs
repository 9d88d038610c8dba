/*
 * Draws a stage depth first: a node's behaviours draw before its children, and siblings follow
 * list order, so later ones land on top. Transform, size and alpha are handed down through the
 * recursion rather than stored. A node that is not live or has no alpha left ends the walk for its
 * whole subtree.
 */
using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;

namespace Ludo.Engine;

/// <summary>Walks the tree in draw order and lets each live behaviour draw; clipping nodes clip their children.</summary>
internal static class TreeDrawer
{
    public static void Draw(Stage stage, IRenderer renderer)
    {
        DrawNode(stage, renderer, stage.SceneRoot, Matrix3x2.Identity, stage.DesignSize, 1f);
        // Drawn second so that persistent nodes cover the scene.
        DrawNode(stage, renderer, stage.PersistentRoot, Matrix3x2.Identity, stage.DesignSize, 1f);
    }

    private static void DrawNode(Stage stage, IRenderer renderer, Node node, Matrix3x2 world, Vector2 size, float parentAlpha)
    {
        if (!node.IsLive)
        {
            return;
        }

        // Alpha multiplies down the tree: a node at 0.5 under a parent at 0.5 draws at 0.25.
        float alpha = parentAlpha * node.Alpha;
        if (alpha <= 0f)
        {
            return;
        }

        DrawContext context = new(renderer, stage.TextMeasurer, stage.Sprites, world, size, node.Pivot, alpha);
        IReadOnlyList<Behaviour> behaviours = node.Behaviours;
        for (int b = 0; b < behaviours.Count; b++)
        {
            Behaviour behaviour = behaviours[b];
            if (behaviour.IsLive && !behaviour.DrawFailed)
            {
                try
                {
                    behaviour.Draw(in context);
                }
                catch (Exception error)
                {
                    // Logged once: a broken control would otherwise flood the log every frame.
                    behaviour.DrawFailed = true;
                    stage.Log.Error($"{behaviour.GetType().Name} on '{node.Path}' failed to draw and is no longer drawn: {error}");
                }
            }
        }

        IReadOnlyList<Node> children = node.Children;
        if (children.Count == 0)
        {
            return;
        }

        // The clip starts after this node's own behaviours have drawn, so it limits only
        // descendants. The pop below must match it, or later siblings would be clipped too.
        if (node.ClipsChildren)
        {
            renderer.PushClip(context.Bounds);
        }

        for (int i = 0; i < children.Count; i++)
        {
            Node child = children[i];
            // Row-vector order: the child's local transform applies first, then the parent's.
            DrawNode(stage, renderer, child, child.LocalMatrix(size) * world, child.SizeIn(size), alpha);
        }

        if (node.ClipsChildren)
        {
            renderer.PopClip();
        }
    }
}
