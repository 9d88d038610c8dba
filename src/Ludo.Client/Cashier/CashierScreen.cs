using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;

namespace Ludo.Client.Cashier;

/// <summary>
/// What the wallet, verification and withdrawal screens share: one copy per stage built on first use for a
/// signed-in player, the back key closing it while no dialog is up, and the subscriptions of a screen
/// that last while it shows (<see cref="Appear"/> and <see cref="Disappear"/>).
/// </summary>
public abstract class CashierScreen<TSelf> : SingleInstance<TSelf>
    where TSelf : CashierScreen<TSelf>
{
    public WalletContext Context { get; init; } = null!;

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>Hides the screen with the click sound.</summary>
    public void close()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        Node.SetActive(false);
    }

    /// <summary>The stage's screen, built by <paramref name="create"/> the first time; a guest gets the sign-in panel and null.</summary>
    protected static TSelf? Reach(WalletContext context, Func<WalletContext, TSelf> create)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(create);
        if (!context.Player.SignedIn)
        {
            context.SignIn();
            return null;
        }

        SoundManager.On(context.Stage)?.popUpMusic();
        return On(context.Stage) ?? create(context);
    }

    /// <summary>Runs each time the screen shows.</summary>
    protected virtual void Appear()
    {
    }

    /// <summary>Runs each time the screen goes, and when it is destroyed.</summary>
    protected virtual void Disappear()
    {
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Stage!.Input.BackPressed += OnBackKey;
        Appear();
    }

    protected override void OnDisabled()
    {
        if (Stage is { } stage)
        {
            stage.Input.BackPressed -= OnBackKey;
        }

        Disappear();
    }

    protected override void OnDestroyed()
    {
        OnDisabled();
        base.OnDestroyed();
    }

    private void OnBackKey()
    {
        if (Node.ActiveInHierarchy && ConfirmView.On(Stage)?.IsShowing != true && MessageView.On(Stage)?.IsShowing != true)
        {
            close();
        }
    }
}
