using Ludo.Engine.Nodes;

namespace Ludo.Engine.Scenes;

/// <summary>
/// Scenes by name, each a function that fills a fresh scene root. <see cref="Load"/> takes effect at the
/// end of the current frame: nodes marked <see cref="Node.SurvivesSceneLoads"/> move to the persistent
/// root, everything else in the old scene is destroyed, then the new scene is built.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Node>> _builders = new(StringComparer.Ordinal);
    private readonly Stage _stage;

    internal SceneManager(Stage stage)
    {
        _stage = stage;
    }

    /// <summary>Name of the scene now shown, or null before the first load.</summary>
    public string? Current { get; private set; }

    /// <summary>Name of the scene that loads at the end of this frame, or null.</summary>
    public string? Pending { get; private set; }

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? Loaded;

    public IReadOnlyCollection<string> Names => _builders.Keys;

    /// <summary>Registers (or replaces) the builder of the scene called <paramref name="name"/>.</summary>
    public void Register(string name, Action<Node> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    public bool IsRegistered(string name)
    {
        return _builders.ContainsKey(name);
    }

    /// <summary>Asks for <paramref name="name"/> to replace the current scene at the end of this frame; the last request in a frame wins.</summary>
    public void Load(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene called '{name}' is registered.", nameof(name));
        }

        Pending = name;
    }

    internal void ApplyPending()
    {
        if (Pending is not string name)
        {
            return;
        }

        Pending = null;
        Node sceneRoot = _stage.SceneRoot;
        MoveSurvivors(sceneRoot);
        sceneRoot.DestroyChildren();
        sceneRoot.CancelAllInvokes();
        sceneRoot.StopAllRoutines();
        sceneRoot.Tweens.KillAll();
        Current = name;
        try
        {
            _builders[name](sceneRoot);
        }
        catch (Exception error)
        {
            _stage.Log.Error($"Building scene '{name}' failed: {error}");
        }

        Loaded?.Invoke(name);
    }

    private void MoveSurvivors(Node node)
    {
        foreach (Node child in node.Children.ToArray())
        {
            if (child.SurvivesSceneLoads)
            {
                _stage.PersistentRoot.AddChild(child);
            }
            else
            {
                MoveSurvivors(child);
            }
        }
    }
}
