using Ludo.Cluster.Rooms;
using Ludo.GameServer.Lobby;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Sessions;
using Ludo.GameServer.Tables;
using Ludo.Protocol.MatchRecords.ListRooms;

using Microsoft.Extensions.Logging;

namespace Ludo.Cluster.Lobby;

/// <summary>
/// The lobby figures of the whole cluster: once a second this silo reports its own (its directory's rooms and the room
/// grains it hosts, its sessions) to the lobby grain and keeps the sum it answers, which every silo therefore shows
/// alike. While the lobby grain cannot be reached the last sum stays.
/// </summary>
public sealed partial class ClusterLobbyFigures : ILobbyFigures, IDisposable
{
    private static readonly TimeSpan Period = TimeSpan.FromSeconds(1);

    private readonly RoomDirectory _directory;
    private readonly HostedRooms _hosted;
    private readonly SessionRegistry _sessions;
    private readonly TableCatalogue _tables;
    private readonly IGrainFactory _grains;
    private readonly SiloAddress _silo;
    private readonly ILogger _log;
    private readonly ITimer _timer;
    private SiloFigures _cluster = SiloFigures.None;
    private int _reporting;

    public ClusterLobbyFigures(
        RoomDirectory directory, HostedRooms hosted, SessionRegistry sessions, TableCatalogue tables, IGrainFactory grains,
        ILocalSiloDetails silo, TimeProvider time, ILogger<ClusterLobbyFigures> log)
    {
        ArgumentNullException.ThrowIfNull(silo);
        ArgumentNullException.ThrowIfNull(time);
        _directory = directory;
        _hosted = hosted;
        _sessions = sessions;
        _tables = tables;
        _grains = grains;
        _silo = silo.SiloAddress;
        _log = log;
        _timer = time.CreateTimer(_ => _ = ReportAsync(), null, TimeSpan.Zero, Period);
    }

    public int Rooms => Volatile.Read(ref _cluster).Rooms;

    public int SignedIn => Volatile.Read(ref _cluster).SignedIn;

    public int Connections => Volatile.Read(ref _cluster).Connections;

    public event Action? OpenTablesMayHaveChanged;

    public IReadOnlyList<OpenRoomData> OpenTables() =>
        [.. Volatile.Read(ref _cluster).OpenTableIds.Select(_tables.Find).OfType<Protocol.MatchRecords.Game>().Select(RoomDirectory.OpenTable)];

    /// <summary>Reports this silo's figures and takes the cluster's sum; a report still on its way makes this one a no-op.</summary>
    public async Task ReportAsync()
    {
        if (Interlocked.Exchange(ref _reporting, 1) == 1)
        {
            return;
        }
        try
        {
            var mine = new SiloFigures(
                _directory.Count + _hosted.Count, _sessions.SignedIn, _sessions.Connections,
                [.. _hosted.OpenTableIds.Concat(_directory.OpenTables().Select(t => t.GameId)).Distinct().Order()]);
            SiloFigures cluster = await _grains.GetGrain<ILobbyGrain>(0).Report(_silo, mine).ConfigureAwait(false);
            SiloFigures before = Interlocked.Exchange(ref _cluster, cluster);
            if (!before.OpenTableIds.SequenceEqual(cluster.OpenTableIds))
            {
                OpenTablesMayHaveChanged?.Invoke();
            }
        }
#pragma warning disable CA1031 // the lobby shows the last sum until the cluster answers again
        catch (Exception e)
#pragma warning restore CA1031
        {
            ReportFailed(_log, e);
        }
        finally
        {
            Volatile.Write(ref _reporting, 0);
        }
    }

    public void Dispose() => _timer.Dispose();

    [LoggerMessage(Level = LogLevel.Debug, Message = "The cluster's lobby figures could not be reported")]
    private static partial void ReportFailed(ILogger logger, Exception exception);
}
