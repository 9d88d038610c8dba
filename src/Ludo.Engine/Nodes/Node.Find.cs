using System.Text;

namespace Ludo.Engine.Nodes;

public sealed partial class Node
{
    /// <summary>Names from the topmost ancestor below the stage root down to this node, joined by '/'.</summary>
    public string Path
    {
        get
        {
            StringBuilder builder = new(Name);
            for (Node? node = Parent; node?.Parent is not null; node = node.Parent)
            {
                builder.Insert(0, '/').Insert(0, node.Name);
            }

            return builder.ToString();
        }
    }

    /// <summary>The direct child named <paramref name="name"/>, or null.</summary>
    public Node? Child(string name)
    {
        foreach (Node child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>The first descendant named <paramref name="name"/>, depth first in draw order, inactive ones included.</summary>
    public Node? Find(string name)
    {
        foreach (Node child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }

            if (child.Find(name) is Node found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Follows a relative path of child names such as "Me/P1/Name"; null when a step is missing.</summary>
    public Node? FindPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Node? node = this;
        foreach (string segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.Child(segment);
            if (node is null)
            {
                return null;
            }
        }

        return node;
    }

    /// <summary>Every behaviour of type <typeparamref name="T"/> in this subtree, in draw order.</summary>
    public IEnumerable<T> FindBehaviours<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            yield break;
        }

        foreach (Behaviour behaviour in _behaviours)
        {
            if (behaviour is T match)
            {
                yield return match;
            }
        }

        foreach (Node child in _children.ToArray())
        {
            foreach (T match in child.FindBehaviours<T>(includeInactive))
            {
                yield return match;
            }
        }
    }
}
