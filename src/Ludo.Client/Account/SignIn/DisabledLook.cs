using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Account.SignIn;

/// <summary>Fades a button while it cannot be pressed, so that a disabled button reads as one.</summary>
public sealed class DisabledLook : Behaviour
{
    public const float DisabledAlpha = 0.5f;

    private Button? _button;

    protected override void OnStart() => _button = Node.GetBehaviour<Button>();

    protected override void Update()
    {
        if (_button is not null)
        {
            Node.Alpha = _button.Interactable ? 1f : DisabledAlpha;
        }
    }
}
