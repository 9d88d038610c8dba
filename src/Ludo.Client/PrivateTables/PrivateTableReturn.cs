using Ludo.Client.Lobby;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine;
using Ludo.Protocol.Messages;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.PrivateTables;

/// <summary>
/// The lobby's side of a private table: every join reply while the lobby shows (a join by code, or the
/// lobby's own re-join with the stored code after a reconnect) keeps the code and the fee and opens the
/// waiting room, as creator when the table is the player's own; a refused one forgets the code. A
/// reconnect with no stored code puts the waiting room away.
/// </summary>
internal sealed class PrivateTableReturn : IDisposable
{
    private readonly LobbyView _lobby;
    private readonly ServerManager? _session;

    public PrivateTableReturn(LobbyView lobby)
    {
        _lobby = lobby;
        _session = lobby.Session;
        _session?.PrivateJoinResponseEventer += OnJoinReply;
        _session?.ReconnectGameEventer += OnReconnect;
    }

    private Stage? Stage => _lobby.Stage;

    public void Dispose()
    {
        _session?.PrivateJoinResponseEventer -= OnJoinReply;
        _session?.ReconnectGameEventer -= OnReconnect;
    }

    private void OnJoinReply(KXObject param)
    {
        if (Stage is not { } stage)
        {
            return;
        }

        LoaderView.On(stage)?.hide();
        PrivateJoinData reply = LobbyView.Read<PrivateJoinData>(param);
        PrivateTableShareView? room = PrivateTableShareView.On(stage);
        if (!reply.Status)
        {
            stage.Preferences.DeleteKey(Constants.PKeys.CODE);
            room?.hide();
            return;
        }

        stage.Preferences.SetString(Constants.PKeys.CODE, reply.Code ?? string.Empty);
        stage.Preferences.SetFloat(Constants.PKeys.ENTRY_AMOUNT, (float)(reply.Game?.MinAmount ?? 0));
        bool own = reply.CreatedBy is { Length: > 0 } creator && creator == _lobby.Context.Player.User?.userName;
        if (own)
        {
            room?.showForCreatRoom();
        }
        else
        {
            room?.showForJoinRoom();
        }
    }

    private void OnReconnect(KXObject param)
    {
        bool toMatch = LobbyView.Read<ReconnectGame>(param).Rooms is { Count: > 0 };
        if (!toMatch && Stage is { } stage && stage.Preferences.GetString(Constants.PKeys.CODE).Length == 0)
        {
            PrivateTableShareView.On(stage)?.hide();
        }
    }
}
