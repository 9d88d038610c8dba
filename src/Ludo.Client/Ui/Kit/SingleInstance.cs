using System.Diagnostics.CodeAnalysis;

using Ludo.Engine;
using Ludo.Engine.Nodes;

namespace Ludo.Client.Ui.Kit;

/// <summary>
/// A behaviour of which a stage holds one live copy, found through the stage's screen registry: a copy
/// is registered when it is created and removed when it is destroyed (a newer copy is left in place).
/// </summary>
[SuppressMessage("Design", "CA1000", Justification = "Callers find a screen by its type: ToastView.On(stage).")]
public abstract class SingleInstance<TSelf> : Behaviour
    where TSelf : SingleInstance<TSelf>
{
    private Stage? _registeredOn;

    /// <summary>The copy living on <paramref name="stage"/>, or null.</summary>
    public static TSelf? On(Stage? stage) => stage?.Screens.Get<TSelf>();

    protected override void OnCreated() => Register();

    protected override void OnEnabled() => Register();

    protected override void OnDestroyed()
    {
        _registeredOn?.Screens.Remove((TSelf)this);
        _registeredOn = null;
    }

    // A copy built before its node joined a stage registers once it is enabled there.
    private void Register()
    {
        if (_registeredOn is null && Stage is { } stage)
        {
            _registeredOn = stage;
            stage.Screens.Add((TSelf)this);
        }
    }
}
