namespace Ludo.GameServer.Sessions;

/// <summary>
/// Told when a session becomes an account's session here and when it stops being it, so that something beyond this
/// process (a cluster of game servers) can keep one session per account across all of them.
/// </summary>
public interface ISessionWatch
{
    void Bound(long accountId, ClientSession session);

    void Unbound(long accountId, ClientSession session);
}
