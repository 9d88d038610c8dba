using System.Diagnostics.CodeAnalysis;

using Ludo.Engine;
using Ludo.Engine.Nodes;

namespace Ludo.Client.Ui.Kit;

/// <summary>
/// A behaviour of which callers reach the one live copy through the static <see cref="instance"/>: set
/// when a copy is created, cleared when that copy is destroyed (a newer copy is left in place).
/// </summary>
[SuppressMessage("Design", "CA1000", Justification = "The static instance per type is the point: ToastView.instance, SoundManager.instance.")]
public abstract class SingleInstance<TSelf> : Behaviour
    where TSelf : SingleInstance<TSelf>
{
    /// <summary>The copy created last and not yet destroyed, or null.</summary>
    public static TSelf? instance { get; private set; }

    /// <summary>
    /// The copy living on <paramref name="stage"/> (objects that survive scene loads first), or null. Code
    /// that knows its stage uses this, so several stages side by side (tests) each reach their own copy.
    /// </summary>
    public static TSelf? On(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        return stage.PersistentRoot.FindBehaviours<TSelf>(includeInactive: true).FirstOrDefault()
            ?? stage.SceneRoot.FindBehaviours<TSelf>(includeInactive: true).FirstOrDefault();
    }

    protected override void OnCreated()
    {
        instance = (TSelf)this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
