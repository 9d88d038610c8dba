using Ludo.Engine.Rendering;
using Ludo.Engine.Routines;
using Ludo.Engine.Time;

namespace Ludo.Engine.Nodes;

/// <summary>
/// Logic attached to a node. Override the hooks you need; the stage calls them in its one frame order:
/// <see cref="OnCreated"/> when added, <see cref="OnEnabled"/>/<see cref="OnDisabled"/> when the node
/// becomes live or stops being live, <see cref="OnStart"/> once before the first update,
/// <see cref="Update"/> every frame before the children, <see cref="AfterChildren"/> after them,
/// and <see cref="OnDestroyed"/> when the node or the behaviour goes.
/// </summary>
public abstract class Behaviour
{
    private Node? _node;
    private bool _enabled = true;

    /// <summary>The node this behaviour is attached to.</summary>
    public Node Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    internal bool Attached => _node is not null;

    /// <summary>Live: attached to a live node and enabled. Only live behaviours update and draw.</summary>
    public bool IsLive { get; private set; }

    internal bool Started { get; set; }

    internal bool DrawFailed { get; set; }

    /// <summary>Turning a behaviour off stops its updates and drawing without touching the node.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            RefreshLive();
        }
    }

    /// <summary>The stage of the node, or null while detached.</summary>
    public Stage? Stage => _node?.Stage;

    /// <summary>The stage's frame clock; only valid while live.</summary>
    protected FrameClock Clock => RequireStage().Clock;

    protected Stage RequireStage()
    {
        return Stage ?? throw new InvalidOperationException($"{GetType().Name} on '{_node?.Name}' is not on a stage.");
    }

    /// <summary>Starts a routine owned by this behaviour's node.</summary>
    public Routine StartRoutine(IEnumerable<Wait> routine)
    {
        return Node.StartRoutine(routine);
    }

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void AfterChildren()
    {
    }

    /// <summary>Draws this behaviour's content for its node; called in draw order, before the node's children.</summary>
    protected internal virtual void Draw(in DrawContext context)
    {
    }

    internal void Attach(Node node)
    {
        _node = node;
    }

    internal void Detach()
    {
        _enabled = false;
        RefreshLive();
        Lifecycle.Destroyed(this);
        _node = null;
    }

    internal void RefreshLive()
    {
        bool live = _enabled && _node is { IsLive: true };
        if (live == IsLive)
        {
            return;
        }

        IsLive = live;
        if (live)
        {
            Lifecycle.Enabled(this);
        }
        else
        {
            Lifecycle.Disabled(this);
        }
    }
}
