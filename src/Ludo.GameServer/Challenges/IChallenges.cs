using Ludo.GameServer.Backing;
using Ludo.GameServer.Sessions;

namespace Ludo.GameServer.Challenges;

/// <summary>
/// Where the server's sessions find the challenges list: this process's <see cref="ChallengeBoard"/>, or, on a cluster,
/// the one board all its servers share. Each request is answered to the player's link.
/// </summary>
public interface IChallenges
{
    /// <summary>The members of the list room connected here; the lobby figures go to them too.</summary>
    ListMembers Members { get; }

    /// <summary>"JoinBetChoiceRoomRequest".</summary>
    Task JoinAsync(long accountId, IPlayerLink link);

    /// <summary>"LeaveBetChoiceRoomRequest", or the link went away.</summary>
    Task LeaveAsync(long accountId, IPlayerLink link);

    /// <summary>"CreateBetChoiceRequest".</summary>
    Task CreateAsync(PlayerAccount account, IPlayerLink link, string amountText, int? subType);

    /// <summary>"DeleteBetChoiceRequest".</summary>
    Task DeleteAsync(long accountId, IPlayerLink link, int challengeId);

    /// <summary>"PlayBetChoiceRequest".</summary>
    Task PlayAsync(PlayerAccount account, IPlayerLink link, int challengeId);
}
