using System.Collections.Concurrent;

namespace Ludo.EndToEnd.Tests.Soak;

/// <summary>
/// What the players of a kill soak saw, shared by all of them: the rooms whose result was announced to a
/// seat, and every deposit order they opened with whether its payment page confirmed it.
/// </summary>
internal sealed class SoakRecord
{
    private readonly ConcurrentDictionary<string, byte> _announced = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, bool> _orders = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte> _resumed = new(StringComparer.Ordinal);
    private int _reconnects;

    /// <summary>Rooms whose "WINNER_EVENT" reached at least one seat.</summary>
    public IReadOnlyCollection<string> Announced => [.. _announced.Keys];

    public int AnnouncedCount => _announced.Count;

    /// <summary>Each deposit order opened, and true once its payment page confirmed the payment.</summary>
    public IReadOnlyDictionary<string, bool> Orders => new Dictionary<string, bool>(_orders, StringComparer.Ordinal);

    /// <summary>How often a player lost its link and signed in again.</summary>
    public int Reconnects => Volatile.Read(ref _reconnects);

    /// <summary>Rooms a seat went back to after signing in again, its match having gone on without it.</summary>
    public IReadOnlyCollection<string> ResumedRooms => [.. _resumed.Keys];

    public void Announce(string room) => _announced.TryAdd(room, 0);

    public void Resumed(string room) => _resumed.TryAdd(room, 0);

    public void Opened(string orderId) => _orders.TryAdd(orderId, false);

    public void Confirmed(string orderId) => _orders[orderId] = true;

    public void Reconnected() => Interlocked.Increment(ref _reconnects);
}
