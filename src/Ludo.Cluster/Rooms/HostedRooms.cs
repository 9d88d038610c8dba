using System.Collections.Concurrent;

namespace Ludo.Cluster.Rooms;

/// <summary>
/// The room grains active on this silo, as each last described itself after a turn: its table, and whether it is
/// open (a public paid table's gathering room someone waits in with a seat free). The silo's lobby figures count them.
/// </summary>
public sealed class HostedRooms
{
    private readonly ConcurrentDictionary<string, (int TableId, bool Open)> _rooms = new();

    public int Count => _rooms.Count;

    /// <summary>The ids of the tables with an open room here.</summary>
    public IEnumerable<int> OpenTableIds => _rooms.Values.Where(room => room.Open).Select(room => room.TableId);

    /// <summary>The room names hosted here.</summary>
    public IEnumerable<string> Names => _rooms.Keys;

    public void Describe(string roomName, int tableId, bool open) => _rooms[roomName] = (tableId, open);

    public void Forget(string roomName) => _rooms.TryRemove(roomName, out _);
}
