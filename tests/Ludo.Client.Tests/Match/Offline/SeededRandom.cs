using Ludo.Rules;

namespace Ludo.Client.Tests.Match.Offline;

/// <summary>A small seeded generator (xorshift64*), so simulated games replay exactly from their seed.</summary>
internal sealed class SeededRandom : IRandomSource
{
    private ulong _state;

    public SeededRandom(int seed)
    {
        _state = ((ulong)(uint)seed * 0x9E3779B97F4A7C15UL) | 1UL;
    }

    public int Pick(int count)
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        ulong value = _state * 0x2545F4914F6CDD1DUL;
        return (int)((value >> 33) % (ulong)count);
    }
}
