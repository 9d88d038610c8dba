using Ludo.Engine.Input;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.UI;

/// <summary>
/// An on/off switch flipped by clicks. In a <see cref="ToggleGroup"/> at most one toggle is on; unless the
/// group allows switching off, clicking the one that is on leaves it on. <see cref="Checkmark"/>, when
/// set, is shown only while on.
/// </summary>
public sealed class Toggle : Behaviour, IClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Node? _checkmark;

    public bool Interactable { get; set; } = true;

    public bool AcceptsPointer => Interactable;

    /// <summary>Raised with the new state whenever it changes (from a click or from code).</summary>
    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => SetState(value, notify: true);
    }

    /// <summary>A node shown while the toggle is on (a tick, a highlight).</summary>
    public Node? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            _checkmark?.SetActive(_isOn);
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
            {
                return;
            }

            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
        }
    }

    /// <summary>Changes the state without raising <see cref="ValueChanged"/> (the group still keeps one on).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        SetState(value, notify: false);
    }

    void IClickHandler.OnClick(PointerEvent e)
    {
        if (_isOn && _group is { AllowSwitchOff: false })
        {
            return;
        }

        IsOn = !_isOn;
    }

    protected internal override void OnDestroyed()
    {
        Group = null;
    }

    internal void SetState(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        _checkmark?.SetActive(value);
        if (value)
        {
            _group?.TurnOthersOff(this, notify);
        }

        if (notify)
        {
            ValueChanged?.Invoke(value);
        }

        _group?.Changed(this, notify);
    }
}
