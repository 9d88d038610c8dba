using System.Collections.Concurrent;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Sessions;

/// <summary>Which session each signed-in account uses; a second login of the same account logs the first one out.</summary>
public sealed class SessionRegistry(IEnumerable<ISessionWatch> watches)
{
    /// <summary>Why a session is forced out when its account signs in again.</summary>
    public const string SignedInElsewhere = "Your account was signed in on another device.";

    private readonly ISessionWatch[] _watches = [.. watches];
    private readonly ConcurrentDictionary<long, ClientSession> _byAccount = new();
    private int _connections;

    public int SignedIn => _byAccount.Count;

    public int Connections => Volatile.Read(ref _connections);

    /// <summary>The sessions signed in now.</summary>
    public IEnumerable<ClientSession> SignedInSessions => _byAccount.Values;

    public void Connected() => Interlocked.Increment(ref _connections);

    public void Disconnected() => Interlocked.Decrement(ref _connections);

    /// <summary>Makes <paramref name="session"/> the account's session and forces the previous one out.</summary>
    public void Bind(long accountId, ClientSession session)
    {
        ClientSession? previous = null;
        _byAccount.AddOrUpdate(accountId, session, (_, old) =>
        {
            previous = old;
            return session;
        });
        if (previous is not null && previous != session)
        {
            ForceOut(previous, SignedInElsewhere);
        }
        foreach (ISessionWatch watch in _watches)
        {
            watch.Bound(accountId, session);
        }
    }

    /// <summary>The account's current session, if it has one here.</summary>
    public ClientSession? Of(long accountId) => _byAccount.TryGetValue(accountId, out ClientSession? session) ? session : null;

    /// <summary>Tells the session it is logged out, with <paramref name="reason"/>, forgets it and closes its connection.</summary>
    public void ForceOut(ClientSession session, string reason)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (session.Account is { } account)
        {
            Unbind(account.Id, session);
        }
        session.Account = null;
        session.AccessToken = null;
        LogOut(session, reason);
    }

    /// <summary>Tells the player at the other end of <paramref name="link"/> it is logged out, with <paramref name="reason"/>, and closes the link.</summary>
    public static void LogOut(IPlayerLink link, string reason)
    {
        ArgumentNullException.ThrowIfNull(link);
        var param = new KXObject();
        param.PutUtfString("message", "You have been logged out.");
        param.PutUtfString("reason", reason);
        link.Send(SystemCommands.Logout, param);
        link.Close("signed out: " + reason);
    }

    /// <summary>Forgets the session if it is still the account's current one.</summary>
    public void Unbind(long accountId, ClientSession session)
    {
        if (_byAccount.TryRemove(new KeyValuePair<long, ClientSession>(accountId, session)))
        {
            foreach (ISessionWatch watch in _watches)
            {
                watch.Unbound(accountId, session);
            }
        }
    }
}
