using System.Numerics;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.Input;

/// <summary>
/// Finds the topmost node under a point: reverse draw order (later siblings and children first, the
/// persistent root above the scene), skipping nodes that are not live, targets that do not accept the
/// pointer, and anything outside a clipping ancestor.
/// </summary>
public static class HitTester
{
    /// <summary>The topmost pointer target at <paramref name="designPoint"/>, or null.</summary>
    public static Node? Hit(Stage stage, Vector2 designPoint)
    {
        ArgumentNullException.ThrowIfNull(stage);
        return HitNode(stage.PersistentRoot, Matrix3x2.Identity, stage.DesignSize, designPoint)
            ?? HitNode(stage.SceneRoot, Matrix3x2.Identity, stage.DesignSize, designPoint);
    }

    private static Node? HitNode(Node node, Matrix3x2 world, Vector2 size, Vector2 point)
    {
        if (!node.IsLive)
        {
            return null;
        }

        if (node.ClipsChildren && !Node.ContainsPoint(world, size, point))
        {
            return null;
        }

        IReadOnlyList<Node> children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            Node child = children[i];
            Node? hit = HitNode(child, child.LocalMatrix(size) * world, child.SizeIn(size), point);
            if (hit is not null)
            {
                return hit;
            }
        }

        return IsTarget(node) && Node.ContainsPoint(world, size, point) ? node : null;
    }

    /// <summary>True when some live behaviour of the node accepts the pointer.</summary>
    public static bool IsTarget(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        IReadOnlyList<Behaviour> behaviours = node.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            Behaviour behaviour = behaviours[i];
            if (behaviour is IPointerTarget { AcceptsPointer: true } && behaviour.IsLive)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The nearest live, accepting handler of type <typeparamref name="T"/> on <paramref name="node"/> or its ancestors.</summary>
    public static T? Bubble<T>(Node? node)
        where T : class, IPointerTarget
    {
        for (; node is not null; node = node.Parent)
        {
            foreach (Behaviour behaviour in node.Behaviours)
            {
                if (behaviour is T { AcceptsPointer: true } handler && behaviour.IsLive)
                {
                    return handler;
                }
            }
        }

        return null;
    }
}
