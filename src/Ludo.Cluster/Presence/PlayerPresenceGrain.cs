using Ludo.Cluster.Links;
using Ludo.GameServer.Sessions;

namespace Ludo.Cluster.Presence;

/// <summary>
/// Keeps the account's current session link in memory. Binds from different silos may arrive out of order, so the
/// latest sign-in wins, whichever bind came last. A session on the same silo as the winner was already logged out by
/// that silo's own registry; one on another silo is logged out from here, through its remote link.
/// </summary>
public sealed class PlayerPresenceGrain(LocalConnections connections) : Grain, IPlayerPresenceGrain
{
    private PlayerLinkHandle? _current;
    private long _signedInAt;

    public Task Bind(PlayerLinkHandle link, long signedInAt)
    {
        ArgumentNullException.ThrowIfNull(link);
        PlayerLinkHandle? loser = link;
        if (_current is null || signedInAt >= _signedInAt)
        {
            (loser, _current, _signedInAt) = (_current, link, signedInAt);
        }
        if (loser is not null && loser.SessionId != _current.SessionId && !loser.Silo.Equals(_current.Silo))
        {
            SessionRegistry.LogOut(connections.LinkTo(loser), SessionRegistry.SignedInElsewhere);
        }
        return Task.CompletedTask;
    }

    public Task Unbind(string sessionId)
    {
        if (_current?.SessionId == sessionId)
        {
            _current = null;
            DeactivateOnIdle();
        }
        return Task.CompletedTask;
    }

    public Task<PlayerLinkHandle?> Current() => Task.FromResult(_current);
}
