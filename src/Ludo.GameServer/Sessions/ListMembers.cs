using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Sessions;

/// <summary>
/// The members of one list screen's room on the server (challenges, open tables): one link per account, the newest,
/// and whatever the room pushes goes to each. Safe from any thread.
/// </summary>
public sealed class ListMembers
{
    private readonly Lock _gate = new();
    private readonly Dictionary<long, IPlayerLink> _links = [];

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _links.Count;
            }
        }
    }

    /// <summary>Makes <paramref name="link"/> the account's link in the room.</summary>
    public void Add(long accountId, IPlayerLink link)
    {
        ArgumentNullException.ThrowIfNull(link);
        lock (_gate)
        {
            _links[accountId] = link;
        }
    }

    /// <summary>Takes the account out when <paramref name="link"/> is still its link here; false otherwise.</summary>
    public bool Remove(long accountId, IPlayerLink link)
    {
        lock (_gate)
        {
            return _links.TryGetValue(accountId, out IPlayerLink? current) && ReferenceEquals(current, link) && _links.Remove(accountId);
        }
    }

    /// <summary>The account's link in the room, or null when it is not a member.</summary>
    public IPlayerLink? Of(long accountId)
    {
        lock (_gate)
        {
            return _links.GetValueOrDefault(accountId);
        }
    }

    /// <summary>Every member now, with its link.</summary>
    public IReadOnlyList<KeyValuePair<long, IPlayerLink>> All()
    {
        lock (_gate)
        {
            return [.. _links];
        }
    }

    /// <summary>Queues the message to every member (a link never blocks; a full one disconnects itself).</summary>
    public void Broadcast(string command, KXObject param)
    {
        IPlayerLink[] links;
        lock (_gate)
        {
            links = [.. _links.Values];
        }
        foreach (IPlayerLink link in links)
        {
            link.Send(command, param);
        }
    }
}
