namespace Ludo.Cluster.Hosting;

/// <summary>
/// The "Cluster" settings: whether this host runs a silo of the game-server cluster, where other silos reach it, and
/// how quickly a silo that stops answering is declared dead. Every silo of one cluster uses the same database.
/// </summary>
public sealed record ClusterSettings
{
    public const string Section = "Cluster";

    /// <summary>Run a silo in this host (off by default: one process owns every room, as the desktop's embedded backend does).</summary>
    public bool Enabled { get; init; }

    /// <summary>Silos with the same id and database form one cluster.</summary>
    public string ClusterId { get; init; } = "ludo";

    /// <summary>TCP port the other silos reach this one on.</summary>
    public int SiloPort { get; init; } = 11111;

    /// <summary>TCP port for cluster clients outside the silos; 0 opens none (the game servers all host silos).</summary>
    public int GatewayPort { get; init; }

    /// <summary>The IP address the other silos reach this one at; the silo listens on it alone.</summary>
    public string AdvertisedAddress { get; init; } = "127.0.0.1";

    /// <summary>How long a probe of another silo may take before it counts as missed.</summary>
    public int ProbeTimeoutMilliseconds { get; init; } = 1000;

    /// <summary>Missed probes in a row after which a silo suspects the probed one and votes it dead.</summary>
    public int MissedProbesLimit { get; init; } = 3;

    /// <summary>Votes that declare a silo dead (fewer when fewer silos are left to vote).</summary>
    public int VotesForDeath { get; init; } = 2;

    /// <summary>How often each silo rereads the membership and writes its heartbeat.</summary>
    public int TableRefreshSeconds { get; init; } = 5;

    /// <summary>
    /// How long after a silo was declared dead its grains may not start elsewhere. None by default: a room's every write
    /// is fenced on its owner row, so a silo that was only cut off and still hosts the room writes nothing once another
    /// took it over, and the other grains keep nothing that two activations for a moment could spoil.
    /// </summary>
    public int DirectoryLeaseSeconds { get; init; }
}
