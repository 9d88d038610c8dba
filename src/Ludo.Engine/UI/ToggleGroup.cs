using Ludo.Engine.Nodes;

namespace Ludo.Engine.UI;

/// <summary>Keeps at most one of its toggles on (tabs, colour pickers, player counts).</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = [];

    /// <summary>Lets a click turn the active toggle off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? Active => _toggles.Find(static t => t.IsOn);

    /// <summary>Raised with the toggle now on (or null) after a change, unless it was made without notifying.</summary>
    public event Action<Toggle?>? ActiveChanged;

    internal void Add(Toggle toggle)
    {
        if (_toggles.Contains(toggle))
        {
            return;
        }

        _toggles.Add(toggle);
        if (toggle.IsOn)
        {
            TurnOthersOff(toggle, notify: false);
        }
    }

    internal void Remove(Toggle toggle)
    {
        _toggles.Remove(toggle);
    }

    internal void TurnOthersOff(Toggle keep, bool notify)
    {
        foreach (Toggle toggle in _toggles.ToArray())
        {
            if (toggle != keep && toggle.IsOn)
            {
                toggle.SetState(false, notify);
            }
        }
    }

    internal void Changed(Toggle toggle, bool notify)
    {
        if (notify && (toggle.IsOn || Active is null))
        {
            ActiveChanged?.Invoke(Active);
        }
    }

    protected internal override void OnDestroyed()
    {
        foreach (Toggle toggle in _toggles.ToArray())
        {
            toggle.Group = null;
        }
    }
}
