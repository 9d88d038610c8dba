using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Ui.Widgets;

/// <summary>
/// A toggle group over the toggles of its node's direct children that reports the newly chosen toggle:
/// while visible, a toggle turning on raises <see cref="OnChange"/> 0.1 s later with the toggle then on.
/// Turning toggles off raises nothing.
/// </summary>
public sealed class BetterToggleGroup : Behaviour
{
    /// <summary>Seconds between a toggle turning on and <see cref="OnChange"/>.</summary>
    public const double ChangeDelay = 0.1;

    private const string ChangeCall = nameof(DoOnChange);

    private readonly List<(Toggle Toggle, Action<bool> Listener)> _listening = [];
    private ToggleGroup? _group;

    /// <summary>Raised with the toggle that is on after a toggle turned on (null if none is on by then).</summary>
    public event Action<Toggle?>? OnChange;

    /// <summary>The toggles of the direct children, in child order.</summary>
    public IEnumerable<Toggle> Toggles => Node.Children.Select(static c => c.GetBehaviour<Toggle>()).OfType<Toggle>();

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? Active()
    {
        return Toggles.FirstOrDefault(static t => t.IsOn);
    }

    public void DoOnChange()
    {
        OnChange?.Invoke(Active());
    }

    /// <summary>Turns on the toggle of the child named <paramref name="toggleName"/> and every other toggle off.</summary>
    public bool select(string toggleName)
    {
        foreach (Toggle toggle in Toggles.ToArray())
        {
            toggle.IsOn = toggle.Node.Name == toggleName;
        }

        return true;
    }

    protected override void OnCreated()
    {
        _group = Node.GetBehaviour<ToggleGroup>() ?? Node.AddBehaviour(new ToggleGroup());
    }

    protected override void OnEnabled()
    {
        foreach (Toggle toggle in Toggles)
        {
            toggle.Group = _group;
            Action<bool> listener = isOn => Changed(isOn);
            toggle.ValueChanged += listener;
            _listening.Add((toggle, listener));
        }
    }

    protected override void OnDisabled()
    {
        foreach ((Toggle toggle, Action<bool> listener) in _listening)
        {
            toggle.ValueChanged -= listener;
        }

        _listening.Clear();
    }

    private void Changed(bool isOn)
    {
        if (isOn)
        {
            Node.Invoke(ChangeCall, ChangeDelay, DoOnChange);
        }
    }
}
