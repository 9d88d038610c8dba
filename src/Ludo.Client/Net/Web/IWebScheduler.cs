namespace Ludo.Client.Net.Web;

/// <summary>
/// How the web side reaches the engine's main thread: work handed over from any thread, and one-shot
/// waits measured in game time (scaled and paused with the engine's time scale).
/// </summary>
public interface IWebScheduler
{
    /// <summary>Runs <paramref name="action"/> on the main thread at the next frame; callable from any thread.</summary>
    void Post(Action action);

    /// <summary>Runs <paramref name="action"/> on the main thread once <paramref name="seconds"/> of game time have passed.</summary>
    void After(double seconds, Action action);
}
