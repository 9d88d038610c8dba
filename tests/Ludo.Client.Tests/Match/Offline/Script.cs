using Ludo.Client.Match.Board;

namespace Ludo.Client.Tests.Match.Offline;

/// <summary>
/// Plays a scripted offline game: each step is the next roll of whichever seat is on turn and the token
/// to tap when the roll leaves a choice (0 when it cannot: no move, or the only movable token moves by itself).
/// </summary>
internal sealed class Script
{
    private readonly List<(int Dice, int Tap)> _steps = [];
    private int _next;

    /// <summary>The rolls handed out so far, for the scripted dice source.</summary>
    public int Roll(int seat) => _steps[_next - 1].Dice;

    public Script Then(int dice, int tap = 0)
    {
        _steps.Add((dice, tap));
        return this;
    }

    /// <summary>A token leaves the yard and walks home: a six out, nine sixes to 54, a two home.</summary>
    public Script Home(int id)
    {
        Then(6, id);
        for (int i = 0; i < 9; i++)
        {
            Then(6, id);
        }

        return Then(2, id);
    }

    /// <summary>Runs every step on the harness, then lets the board settle.</summary>
    public void Play(OfflineHarness h)
    {
        while (_next < _steps.Count)
        {
            h.RunUntilInput();
            Assert.True(h.AwaitsRoll(out PlayerView seat), $"step {_next}: no seat waits to roll");
            (int _, int tap) = _steps[_next++];
            h.Roll(seat);
            h.RunUntilInput();
            if (h.AwaitsChoice())
            {
                Assert.True(tap != 0, $"step {_next - 1}: a choice is asked but the script taps nothing");
                h.Tap(tap);
            }
        }

        h.RunUntilInput();
    }
}
