using System.Diagnostics.CodeAnalysis;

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
