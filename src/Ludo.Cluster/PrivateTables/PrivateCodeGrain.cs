using Ludo.GameServer;

namespace Ludo.Cluster.PrivateTables;

/// <summary>
/// Keeps what its code names in memory, for as long as a code matters: while its table waits to start, and for twice
/// that time after it closed, so that a friend holding an old code hears it expired and a new table never gets it.
/// A code whose grain's silo died is told again by its table's grain, when the table still waits.
/// </summary>
public sealed class PrivateCodeGrain(GameServerOptions options) : Grain, IPrivateCodeGrain
{
    private CodeTable? _table;

    private TimeSpan CodeTime => TimeSpan.FromSeconds(options.PrivateTables.CodeSeconds);

    public Task<bool> Claim(string room, int tableId)
    {
        if (_table is not null)
        {
            return Task.FromResult(_table.Room == room);
        }
        _table = new CodeTable(room, tableId, Expired: false);
        DelayDeactivation(3 * CodeTime);
        return Task.FromResult(true);
    }

    public Task<CodeTable> Find() => Task.FromResult(_table ?? new CodeTable(null, 0, Expired: false));

    public Task Close(string room)
    {
        if (_table?.Room == room)
        {
            _table = new CodeTable(null, 0, Expired: true);
            DelayDeactivation(2 * CodeTime);
        }
        return Task.CompletedTask;
    }
}
