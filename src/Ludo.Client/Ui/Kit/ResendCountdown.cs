using Ludo.Engine.Routines;

namespace Ludo.Client.Ui.Kit;

/// <summary>The wait before another one-time code may be asked for, counted down once a second.</summary>
public static class ResendCountdown
{
    /// <summary>
    /// Tells <paramref name="show"/> the whole seconds left each second from <paramref name="remainingMs"/> down, and
    /// null once a code may be asked for again (at once when it already may).
    /// </summary>
    public static IEnumerable<Wait> Run(long remainingMs, Action<long?> show)
    {
        ArgumentNullException.ThrowIfNull(show);
        for (long remaining = remainingMs; remaining >= 0; remaining -= 1000)
        {
            show(remaining / 1000);
            yield return Wait.RealSeconds(1);
        }

        show(null);
    }
}
