namespace Ludo.Cluster.Lobby;

/// <summary>
/// Keeps each silo's latest report in memory only: every silo reports again within a second, so a lobby grain that
/// starts afresh (its silo died) knows the whole cluster again a second later. A silo the membership has declared dead,
/// or that is stopping, counts no more.
/// </summary>
public sealed class LobbyGrain(IClusterMembershipService membership) : Grain, ILobbyGrain
{
    private readonly Dictionary<SiloAddress, SiloFigures> _reports = [];

    public Task<SiloFigures> Report(SiloAddress silo, SiloFigures figures)
    {
        ArgumentNullException.ThrowIfNull(figures);
        _reports[silo] = figures;
        ClusterMembershipSnapshot members = membership.CurrentSnapshot;
        foreach (SiloAddress gone in _reports.Keys.Where(s => members.GetSiloStatus(s).IsTerminating()).ToArray())
        {
            _reports.Remove(gone);
        }
        SiloFigures[] all = [.. _reports.Values];
        return Task.FromResult(new SiloFigures(
            all.Sum(f => f.Rooms), all.Sum(f => f.SignedIn), all.Sum(f => f.Connections),
            [.. all.SelectMany(f => f.OpenTableIds).Distinct().Order()]));
    }
}
