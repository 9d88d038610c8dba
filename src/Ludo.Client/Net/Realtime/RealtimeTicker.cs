using Ludo.Engine.Nodes;

namespace Ludo.Client.Net.Realtime;

/// <summary>
/// Steps the realtime session once per frame on the engine's main thread. Put it on a node that survives
/// scene loads, beside the other long-lived objects.
/// </summary>
public sealed class RealtimeTicker(ServerManager session) : Behaviour
{
    protected override void Update() => session.Tick();
}
