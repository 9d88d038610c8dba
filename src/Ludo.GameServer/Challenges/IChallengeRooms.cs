using Ludo.GameServer.Backing;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.MatchRecords;

namespace Ludo.GameServer.Challenges;

/// <summary>What the challenge board asks of the rooms: this process's directory, or, on a cluster, the room grains.</summary>
public interface IChallengeRooms
{
    /// <summary>True while the account has a seat at a paid table that has not ended, or is on its way to one.</summary>
    Task<bool> AtPaidTableAsync(long accountId);

    /// <summary>A name no room has had, for an accepted challenge on <paramref name="terms"/>.</summary>
    string NewRoomName(Game terms);

    /// <summary>
    /// Opens an accepted challenge's room, named before its escrow was filled, and seats its two players at once; done
    /// once both are known to sit there. A room that could not open is left to the take-over, which refunds its escrow.
    /// </summary>
    Task OpenChallengeRoomAsync(string name, Game terms, (PlayerAccount Account, IPlayerLink Link) creator, (PlayerAccount Account, IPlayerLink Link) accepter);

    /// <summary>Raised with a room's name when it has ended.</summary>
    event Action<string>? RoomEnded;
}
