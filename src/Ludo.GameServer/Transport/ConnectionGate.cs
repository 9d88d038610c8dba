using System.Net;

namespace Ludo.GameServer.Transport;

/// <summary>
/// The login gate of one transport: counts the links of each address that have not logged in yet and refuses one over
/// the limit, and refuses an address for the rest of <see cref="GameServerOptions.StrikeWindowSeconds"/> once it sent
/// <see cref="GameServerOptions.StrikesPerAddress"/> messages that could not be decoded (a gzip bomb, say).
/// </summary>
public sealed class ConnectionGate(GameServerOptions options, TimeProvider time)
{
    // Addresses with strikes kept at most; past it, strikes whose window has passed are forgotten first.
    private const int KeptStrikeAddresses = 65_536;

    private readonly Lock _gate = new();
    private readonly Dictionary<IPAddress, int> _waiting = [];
    private readonly Dictionary<IPAddress, (int Count, long Since)> _strikes = [];

    public bool TryEnter(IPAddress address)
    {
        lock (_gate)
        {
            int count = _waiting.GetValueOrDefault(address);
            if (count >= options.MaxUnauthenticatedPerAddress || IsStruckOut(address))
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

    /// <summary>Counts one undecodable message against <paramref name="address"/>.</summary>
    public void Strike(IPAddress address)
    {
        lock (_gate)
        {
            if (_strikes.Count >= KeptStrikeAddresses)
            {
                foreach (IPAddress old in _strikes.Keys.Where(a => !InWindow(_strikes[a].Since)).ToArray())
                {
                    _strikes.Remove(old);
                }
            }
            (int count, long since) = _strikes.TryGetValue(address, out var held) && InWindow(held.Since) ? held : (0, time.GetTimestamp());
            if (count > 0 || _strikes.Count < KeptStrikeAddresses)
            {
                _strikes[address] = (count + 1, since);
            }
        }
    }

    private bool IsStruckOut(IPAddress address) =>
        _strikes.TryGetValue(address, out var held) && InWindow(held.Since) && held.Count >= options.StrikesPerAddress;

    private bool InWindow(long since) => time.GetElapsedTime(since) < TimeSpan.FromSeconds(options.StrikeWindowSeconds);
}
