namespace Ludo.Client.Net.Realtime;

/// <summary>
/// What every transport link shares: it ends at most once with a reported loss. Whoever marks it first
/// (its own failure, the per-frame watch, or a deliberate stop, which reports nothing) owns the report,
/// so a link that goes down is never reported twice, whichever thread notices first.
/// </summary>
internal abstract class RealtimeLink
{
    private int _ended;

    /// <summary>True for the first caller only.</summary>
    public bool TryMarkEnded() => Interlocked.Exchange(ref _ended, 1) == 0;
}
