using Ludo.GameServer.Backing;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.MatchRecords.ListRooms;

namespace Ludo.GameServer.Rooms;

// The rooms the list screens lead to: accepted challenges, and the paid tables people are waiting at.
public sealed partial class RoomDirectory
{
    /// <summary>
    /// Opens an accepted challenge's room, named before its escrow was filled, and seats its two players at once; each
    /// gets the "JoinRoomRequest" reply from the room.
    /// </summary>
    public void OpenChallengeRoom(string name, Game terms, (PlayerAccount Account, IPlayerLink Link) creator, (PlayerAccount Account, IPlayerLink Link) accepter)
    {
        ArgumentNullException.ThrowIfNull(terms);
        Room room = StartRoom(name, terms, privateCode: null, stakesHeld: true);
        foreach ((PlayerAccount account, IPlayerLink link) in new[] { creator, accepter })
        {
            room.Post(new RoomCommand.Join(account, link, Tables.TableCatalogue.Fee(terms), new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously)));
        }
    }

    /// <summary>True while the account has a seat at a paid table that has not ended, or is on its way to one.</summary>
    public bool AtPaidTable(long accountId)
    {
        lock (_gate)
        {
            return _joiningPaid.Contains(accountId)
                || (_seated.TryGetValue(accountId, out HashSet<Room>? rooms) && rooms.Any(r => r.Table.GameType == GameType.CASH && r.Phase != RoomPhase.Ended));
        }
    }

    /// <summary>The public paid tables at which someone waits now with a seat still free, by table id.</summary>
    public IReadOnlyList<OpenRoomData> OpenTables()
    {
        lock (_gate)
        {
            return _gathering.Values
                .Where(r => r.Phase == RoomPhase.Waiting && r.Table.GameType == GameType.CASH && _people.GetValueOrDefault(r) is > 0 and var people && people < r.Table.MaxPlayer)
                .OrderBy(r => r.Table.Id)
                .Select(r => OpenTable(r.Table))
                .ToArray();
        }
    }

    /// <summary>How the open tables' list shows a table.</summary>
    public static OpenRoomData OpenTable(Game table)
    {
        ArgumentNullException.ThrowIfNull(table);
        return new OpenRoomData
        {
            Amount = table.MinAmount,
            GameSubType = table.GameSubType,
            Profit = (float)(Tables.TableCatalogue.Prize(table) - Tables.TableCatalogue.Fee(table)),
            GameId = table.Id,
        };
    }
}
