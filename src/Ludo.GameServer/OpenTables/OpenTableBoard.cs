using System.Text.Json;
using Ludo.GameServer.Lobby;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.MatchRecords.ListRooms;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.OpenTables;

/// <summary>
/// The room of the players who watch the open tables: the paid tables someone waits at with a seat free. A member
/// hears the list on joining and again whenever it changes; a listed table is joined by the ordinary "JoinRoomRequest".
/// </summary>
public sealed class OpenTableBoard : IDisposable
{
    private readonly ILobbyFigures _figures;
    private readonly ListMembers _members = new();
    private readonly Lock _gate = new();
    private string _lastSent = "";

    public OpenTableBoard(ILobbyFigures figures)
    {
        ArgumentNullException.ThrowIfNull(figures);
        _figures = figures;
        _figures.OpenTablesMayHaveChanged += OnTablesChanged;
    }

    /// <summary>"JoinOpenTableRoomRequest".</summary>
    public void Join(long accountId, IPlayerLink link)
    {
        ArgumentNullException.ThrowIfNull(link);
        lock (_gate)
        {
            _members.Add(accountId, link);
            link.Send(GameCommands.OpenRoomListEvent, ListEvent(Current()));
        }
    }

    /// <summary>"LeaveOpenTableRoomRequest", or the link went away.</summary>
    public void Leave(long accountId, IPlayerLink link) => _members.Remove(accountId, link);

    private void OnTablesChanged()
    {
        if (_members.Count == 0)
        {
            return;
        }
        lock (_gate)
        {
            string before = _lastSent;
            IReadOnlyList<OpenRoomData> tables = Current();
            // Rooms change far more often than the list they make (a seat taken at a table that stays listed).
            if (_lastSent != before)
            {
                _members.Broadcast(GameCommands.OpenRoomListEvent, ListEvent(tables));
            }
        }
    }

    /// <summary>The list now, remembered as the one every member has (call under the lock).</summary>
    private IReadOnlyList<OpenRoomData> Current()
    {
        IReadOnlyList<OpenRoomData> tables = _figures.OpenTables();
        _lastSent = JsonSerializer.Serialize(tables, MatchJson.Options);
        return tables;
    }

    private static KXObject ListEvent(IReadOnlyList<OpenRoomData> tables) => ListEnvelope.Of(true, "", tables);

    public void Dispose() => _figures.OpenTablesMayHaveChanged -= OnTablesChanged;
}
