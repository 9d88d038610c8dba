using Ludo.Client.Cashier;
using Ludo.Client.Compliance;
using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Features;
using Ludo.Client.Model;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.PlayResponsibly;

/// <summary>
/// On one lobby: the player's limits read from the service, the session reminder armed with them, and a lobby notice
/// while paid tables are closed to this player. While the operator's mode closes them to everyone its own banner says
/// so and this notice keeps quiet (the service then names the mode as the reason); the limits are read again when the
/// mode changes, so the player's own reason shows once paid play opens again.
/// </summary>
internal sealed class PaidPlayNotice : IDisposable
{
    public const string NodeName = "PaidPlayNotice";

    private readonly WalletContext _context;
    private readonly PlayerState _player;
    private readonly SessionReminder _reminder;
    private readonly Node _box;
    private readonly Label _text;
    private string? _readInMode;

    public PaidPlayNotice(LobbyView lobby)
    {
        _context = WalletContext.Of(lobby);
        _player = lobby.Context.Player;
        _reminder = SessionReminder.Of(_context.Stage);
        _text = LobbyNotice.Add(lobby.Node, NodeName, new Colour(0x6E, 0x3A, 0xE0));
        _box = _text.Node.Parent!;
        _player.SettingsChanged += OnSettings;
        Read();
    }

    public void Dispose()
    {
        _player.SettingsChanged -= OnSettings;
        _box.Destroy();
    }

    private string? Mode => _player.Settings?.data?.complianceMode;

    private void OnSettings(GameSettingData settings)
    {
        if (Mode != _readInMode)
        {
            Read();
        }
    }

    private void Read()
    {
        if (!_player.SignedIn)
        {
            return;
        }

        _readInMode = Mode;
        _context.Post(u => u.BASE_URL + "api/v1/user/limits", [], reply =>
        {
            PlayLimits? limits = reply?.DataAs<PlayLimits>();
            _reminder.Arm(limits?.sessionMinutes ?? 0);
            if (!_box.IsDestroyed)
            {
                _text.Text = limits?.paidPlayRefusal ?? "";
                _box.SetActive(_text.Text.Length > 0 && ComplianceBanner.TextOf(Mode) is null);
            }
        }, static _ => { });
    }
}
