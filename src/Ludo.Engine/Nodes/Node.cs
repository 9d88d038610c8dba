using Ludo.Engine.Routines;
using Ludo.Engine.Tweens;

namespace Ludo.Engine.Nodes;

/// <summary>
/// A named object of the scene tree: children in draw order, behaviours, an active flag and an
/// anchored rectangle. A node is live while it is attached under a stage root and active all the way
/// up; only live nodes update, draw and receive input.
/// </summary>
public sealed partial class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Behaviour> _behaviours = [];
    private bool _activeSelf = true;
    private Stage? _ownerStage;
    private NodeScheduler? _scheduler;

    public Node(string name = "Node")
    {
        Name = name;
    }

    public string Name { get; set; }

    public Node? Parent { get; private set; }

    /// <summary>Children in draw order: later children draw on top of earlier ones.</summary>
    public IReadOnlyList<Node> Children => _children;

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    public bool IsDestroyed { get; private set; }

    /// <summary>When set, the node is moved to the stage's persistent root instead of being destroyed by a scene load.</summary>
    public bool SurvivesSceneLoads { get; set; }

    /// <summary>The flag set by <see cref="SetActive"/>; see <see cref="ActiveInHierarchy"/> for the effective state.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this node and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);

    /// <summary>Attached to a stage and active in hierarchy: it updates, draws and takes input.</summary>
    public bool IsLive { get; private set; }

    /// <summary>The stage this node is attached to, or null while detached.</summary>
    public Stage? Stage
    {
        get
        {
            Node node = this;
            while (node.Parent is not null)
            {
                node = node.Parent;
            }

            return node._ownerStage;
        }
    }

    /// <summary>Position among the parent's children (draw order).</summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    /// <summary>Routines, delayed calls and tweens owned by this node (created on first use).</summary>
    internal NodeScheduler Scheduler => _scheduler ??= new NodeScheduler(this);

    internal bool HasScheduler => _scheduler is not null;

    /// <summary>Tweens running on this node.</summary>
    public TweenSet Tweens => Scheduler.Tweens;

    internal void MakeStageRoot(Stage stage)
    {
        _ownerStage = stage;
        RefreshLive();
    }

    /// <summary>Creates a child named <paramref name="name"/> and returns it.</summary>
    public Node AddChild(string name)
    {
        return AddChild(new Node(name));
    }

    /// <summary>Appends <paramref name="child"/> (moving it from any previous parent) and returns it.</summary>
    public Node AddChild(Node child)
    {
        ArgumentNullException.ThrowIfNull(child);
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        ObjectDisposedException.ThrowIf(child.IsDestroyed, child);
        for (Node? ancestor = this; ancestor is not null; ancestor = ancestor.Parent)
        {
            if (ancestor == child)
            {
                throw new InvalidOperationException($"'{child.Name}' cannot become a child of its own descendant '{Name}'.");
            }
        }

        child.Parent?._children.Remove(child);
        child.Parent = this;
        _children.Add(child);
        child.RefreshLive();
        return child;
    }

    /// <summary>Moves this node to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        List<Node> siblings = Parent._children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    /// <summary>Draws this node above all its siblings.</summary>
    public void SetAsLastSibling()
    {
        SetSiblingIndex(int.MaxValue);
    }

    public void SetAsFirstSibling()
    {
        SetSiblingIndex(0);
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshLive();
    }

    /// <summary>Adds a behaviour of type <typeparamref name="T"/>; its created hook runs at once.</summary>
    public T AddBehaviour<T>()
        where T : Behaviour, new()
    {
        return AddBehaviour(new T());
    }

    /// <summary>Adds <paramref name="behaviour"/>; its created hook runs at once, enabled once the node is live.</summary>
    public T AddBehaviour<T>(T behaviour)
        where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (behaviour.Attached)
        {
            throw new InvalidOperationException("A behaviour belongs to one node only.");
        }

        behaviour.Attach(this);
        _behaviours.Add(behaviour);
        Lifecycle.Created(behaviour);
        behaviour.RefreshLive();
        return behaviour;
    }

    /// <summary>The first behaviour of type <typeparamref name="T"/>, or null.</summary>
    public T? GetBehaviour<T>()
        where T : class
    {
        foreach (Behaviour behaviour in _behaviours)
        {
            if (behaviour is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first behaviour of type <typeparamref name="T"/>; throws when there is none.</summary>
    public T Require<T>()
        where T : class
    {
        return GetBehaviour<T>() ?? throw new InvalidOperationException($"'{Path}' has no {typeof(T).Name}.");
    }

    /// <summary>The first behaviour of type <typeparamref name="T"/> on this node or any ancestor.</summary>
    public T? GetBehaviourInParents<T>()
        where T : class
    {
        for (Node? node = this; node is not null; node = node.Parent)
        {
            if (node.GetBehaviour<T>() is T found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Destroys this node and its subtree at once: disabled and destroyed hooks run (children first),
    /// owned routines, delayed calls and tweens end, and the node leaves its parent.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (_ownerStage is not null)
        {
            throw new InvalidOperationException("A stage root cannot be destroyed.");
        }

        IsDestroyed = true;
        RefreshLive();
        DestroySubtree();
        Parent?._children.Remove(this);
        Parent = null;
    }

    /// <summary>Destroys every child of this node.</summary>
    public void DestroyChildren()
    {
        Node[] children = [.. _children];
        for (int i = children.Length - 1; i >= 0; i--)
        {
            children[i].Destroy();
        }
    }

    private void DestroySubtree()
    {
        Node[] children = [.. _children];
        for (int i = children.Length - 1; i >= 0; i--)
        {
            Node child = children[i];
            if (child.IsDestroyed)
            {
                continue;
            }

            child.IsDestroyed = true;
            child.DestroySubtree();
        }

        _scheduler?.Clear();
        foreach (Behaviour behaviour in _behaviours.ToArray())
        {
            behaviour.Detach();
        }

        _behaviours.Clear();
    }

    /// <summary>Recomputes the live state here and below, running enabled/disabled hooks where it changed.</summary>
    internal void RefreshLive()
    {
        bool live = !IsDestroyed && _activeSelf && (Parent is null ? _ownerStage is not null : Parent.IsLive);
        if (live == IsLive)
        {
            return;
        }

        IsLive = live;
        if (!live)
        {
            _scheduler?.StopRoutines();
        }

        foreach (Behaviour behaviour in _behaviours.ToArray())
        {
            behaviour.RefreshLive();
        }

        foreach (Node child in _children.ToArray())
        {
            child.RefreshLive();
        }
    }

    public override string ToString()
    {
        return Path;
    }
}
