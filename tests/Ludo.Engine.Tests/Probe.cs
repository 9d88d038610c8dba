/*
 * Records the hooks a node sends to its behaviours, so that tests can compare their order as a
 * list of strings. Several probes may share one journal, and the tag tells them apart.
 */
using Ludo.Engine.Nodes;

namespace Ludo.Engine.Tests;

/// <summary>A behaviour that writes each hook it receives, prefixed by its tag, into a shared journal.</summary>
internal sealed class Probe(string tag, List<string> journal) : Behaviour
{
    public Action? OnUpdate { get; init; }

    protected internal override void OnCreated()
    {
        journal.Add($"{tag}.created");
    }

    protected internal override void OnStart()
    {
        journal.Add($"{tag}.start");
    }

    protected internal override void OnEnabled()
    {
        journal.Add($"{tag}.enabled");
    }

    protected internal override void OnDisabled()
    {
        journal.Add($"{tag}.disabled");
    }

    protected internal override void OnDestroyed()
    {
        journal.Add($"{tag}.destroyed");
    }

    protected internal override void Update()
    {
        journal.Add($"{tag}.update");
        // Runs after the entry is written, so the update is journalled even when the callback
        // throws.
        OnUpdate?.Invoke();
    }

    protected internal override void AfterChildren()
    {
        journal.Add($"{tag}.after");
    }
}
