using Ludo.Protocol.Web;

namespace Ludo.Client.Model;

/// <summary>
/// What the run knows about its player: who is signed in, the balances and the server-side settings.
/// Each value is replaced whole when a reply brings a new one, and every replacement is announced, so a
/// screen that shows a value subscribes once and stays current whichever call refreshed it.
/// </summary>
public sealed class PlayerState
{
    /// <summary>The signed-in player; null when nobody is signed in.</summary>
    public User? User { get; private set; }

    /// <summary>The player's balances; null until the first wallet reply after signing in.</summary>
    public Wallet? Wallet { get; private set; }

    /// <summary>The server-side settings of the last settings fetch.</summary>
    public GameSettingData? Settings { get; private set; }

    /// <summary>The signed-in player's deposit offers of the last offers reply; null until one arrived.</summary>
    public OffersRes? offersRes { get; private set; }

    public bool SignedIn => User is not null;

    /// <summary>Raised after <see cref="User"/> was replaced (null: signed out).</summary>
    public event Action<User?>? UserChanged;

    /// <summary>Raised after <see cref="Wallet"/> was replaced (null: signed out).</summary>
    public event Action<Wallet?>? WalletChanged;

    /// <summary>Raised after new <see cref="Settings"/> arrived.</summary>
    public event Action<GameSettingData>? SettingsChanged;

    public void SetUser(User? user)
    {
        User = user;
        UserChanged?.Invoke(user);
    }

    public void SetWallet(Wallet? wallet)
    {
        Wallet = wallet;
        WalletChanged?.Invoke(wallet);
    }

    public void SetSettings(GameSettingData settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Settings = settings;
        SettingsChanged?.Invoke(settings);
    }

    /// <summary>Keeps the offers of a new offers reply, for the lobby's pop-up and the add-cash screen alike.</summary>
    public void SetOffers(OffersRes? offers) => offersRes = offers;

    /// <summary>Forgets the player, the balances and the offers.</summary>
    public void SignOut()
    {
        offersRes = null;
        SetUser(null);
        SetWallet(null);
    }
}
