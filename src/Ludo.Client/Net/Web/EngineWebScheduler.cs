using Ludo.Engine.Nodes;
using Ludo.Engine.Routines;

namespace Ludo.Client.Net.Web;

/// <summary>
/// Runs the web side's callbacks on the engine: replies through the main-thread dispatcher, waits as
/// game-time delayed calls on a node that survives scene loads (so they outlive screens).
/// </summary>
public sealed class EngineWebScheduler : IWebScheduler
{
    private readonly Node _owner;
    private readonly MainThreadDispatcher _mainThread;
    private long _waits;

    public EngineWebScheduler(Node owner, MainThreadDispatcher mainThread)
    {
        _owner = owner;
        _mainThread = mainThread;
    }

    public void Post(Action action) => _mainThread.Post(action);

    public void After(double seconds, Action action) =>
        _owner.Invoke("web-wait-" + Interlocked.Increment(ref _waits), seconds, action);
}
