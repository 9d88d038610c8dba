using System.Net;

namespace Ludo.GameServer.Transport;

/// <summary>Counts the connections of each address that have not logged in yet, and refuses one over the limit.</summary>
public sealed class ConnectionGate(GameServerOptions options)
{
    private readonly Lock _gate = new();
    private readonly Dictionary<IPAddress, int> _waiting = [];

    public bool TryEnter(IPAddress address)
    {
        lock (_gate)
        {
            int count = _waiting.GetValueOrDefault(address);
            if (count >= options.MaxUnauthenticatedPerAddress)
            {
                return false;
            }
            _waiting[address] = count + 1;
            return true;
        }
    }

    public void Leave(IPAddress address)
    {
        lock (_gate)
        {
            int count = _waiting.GetValueOrDefault(address) - 1;
            if (count <= 0)
            {
                _waiting.Remove(address);
            }
            else
            {
                _waiting[address] = count;
            }
        }
    }
}
