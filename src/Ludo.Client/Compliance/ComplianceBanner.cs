using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Features;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Compliance;

/// <summary>
/// The operator's mode on the lobby: outside "cash" a banner says what is switched off and the add-cash button goes.
/// The servers refuse what is off whatever the screens show; the banner reads the settings each frame, so it follows
/// them as they arrive and holds over a home screen built again. The settings are fetched again when the lobby
/// appears and when the game server's lobby figures name another mode than they hold (it pushes them to every
/// signed-in player when the operator switches), so a running app follows the switch; the table lists the lobby keeps
/// are dropped at a switch, so the next one comes from the server with only the tables the mode leaves open.
/// </summary>
public sealed class ComplianceBanner : Behaviour
{
    public const string NodeName = "ComplianceBanner";
    public const string ChipsOnlyText = "Chips only: adding cash and paid tables are switched off. Free and chip tables are open.";
    public const string WithdrawOnlyText = "Withdrawals only: adding cash and new paid games are switched off. Withdrawals stay open.";

    private LobbyView _lobby = null!;
    private PlayerState _player = null!;
    private Node _banner = null!;
    private Node? _hidden;
    private ServerManager? _session;
    private string? _mode;

    public Label Text { get; private set; } = null!;

    public static void Register(LobbyRegistry lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        lobby.React(static view => new Handle(AddTo(view).Node));
    }

    /// <summary>The banner's words for a mode, or null for "cash", which needs none.</summary>
    public static string? TextOf(string? mode) => mode switch
    {
        "chips-only" => ChipsOnlyText,
        "withdraw-only" => WithdrawOnlyText,
        _ => null,
    };

    private static ComplianceBanner AddTo(LobbyView lobby)
    {
        Node holder = lobby.Node.AddChild("Compliance").Stretch();
        Label text = LobbyNotice.Add(holder, NodeName, new Colour(0xB3, 0x26, 0x1E));
        Node banner = text.Node.Parent!;
        return holder.AddBehaviour(new ComplianceBanner { _lobby = lobby, _player = lobby.Context.Player, _banner = banner, Text = text });
    }

    protected override void OnStart() => _lobby.Context.SignIn.Api()?.refreshSettings();

    protected override void OnEnabled()
    {
        _session = _lobby.Session;
        _session?.OnLobbyUpdateEvent += OnLobbyUpdate;
    }

    protected override void OnDisabled()
    {
        _session?.OnLobbyUpdateEvent -= OnLobbyUpdate;
        _session = null;
    }

    private void OnLobbyUpdate(KXObject figures)
    {
        string mode = figures.GetUtfString("mode");
        if (mode.Length > 0 && mode != (_player.Settings?.data?.complianceMode ?? "cash"))
        {
            _lobby.Context.SignIn.Api()?.refreshSettings();
        }
    }

    protected override void Update()
    {
        string? mode = _player.Settings?.data?.complianceMode;
        if (mode != _mode)
        {
            _mode = mode;
            _lobby.gameListClassicResponses = null;
            _lobby.gameListMiniTournaResponses = null;
            _lobby.gameListClassic1Responses = null;
            _lobby.gameListBiteResponses = null;
        }

        string? text = TextOf(mode);
        _banner.SetActive(text is not null);
        Text.Text = text ?? "";
        if (text is not null && _lobby.Node.Find("AddCashButton") is { ActiveSelf: true } addCash)
        {
            addCash.SetActive(false);
            _hidden = addCash;
        }
        else if (text is null && _hidden is { IsDestroyed: false })
        {
            _hidden.SetActive(true);
            _hidden = null;
        }
    }

    private sealed class Handle(Node node) : IDisposable
    {
        public void Dispose() => node.Destroy();
    }
}
