using Ludo.Engine.Nodes;

namespace Ludo.Client.Ui.Utilities;

public static partial class GameUtil
{
    /// <summary>The first node named <paramref name="name"/> in the whole subtree of <paramref name="parent"/>, the parent included.</summary>
    public static Node? findObject(Node? parent, string? name)
    {
        if (parent is null || name is null)
        {
            return null;
        }

        return parent.Name == name ? parent : parent.Find(name);
    }

    /// <summary>The first direct child of <paramref name="parent"/> named <paramref name="name"/>.</summary>
    public static Node? findChildObject(Node? parent, string? name)
    {
        return parent is null || name is null ? null : parent.Child(name);
    }

    /// <summary>The behaviour of type <typeparamref name="T"/> on the direct child named <paramref name="name"/>.</summary>
    public static T? findChild<T>(Node? parent, string? name)
        where T : class
    {
        return findChildObject(parent, name)?.GetBehaviour<T>();
    }

    /// <summary>Destroys every child of <paramref name="container"/> and returns it.</summary>
    public static Node Clear(Node container)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.DestroyChildren();
        return container;
    }

    /// <summary>Destroys every active child of <paramref name="container"/> (row templates kept inactive stay) and returns it.</summary>
    public static Node ClearActive(Node container)
    {
        ArgumentNullException.ThrowIfNull(container);
        foreach (Node child in container.Children.ToArray())
        {
            if (child.ActiveSelf)
            {
                child.Destroy();
            }
        }

        return container;
    }
}
