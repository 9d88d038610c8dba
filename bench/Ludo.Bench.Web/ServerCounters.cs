using System.Diagnostics;
using System.Diagnostics.Metrics;
using System.Globalization;

using Dapper;

using Ludo.Data;
using Ludo.Data.Database;

namespace Ludo.Bench.Web;

/// <summary>
/// What the profile asks the web service's process: "counters" gives its processor time and allocated bytes, on SQLite
/// the writer's groups, writes and time spent running and committing them, on PostgreSQL the server's WAL writes and
/// flushes; "log on" and "log off" make PostgreSQL log every statement into its server log, whose folder "log folder" names.
/// </summary>
internal sealed class ServerCounters : IDisposable
{
    private readonly LudoData data;
    private readonly MeterListener listener = new();
    private readonly Dictionary<string, double> writer = new(StringComparer.Ordinal);

    /// <summary>Listens to the SQLite writer's counters from the start (the writer has none on PostgreSQL).</summary>
    public ServerCounters(LudoData data)
    {
        this.data = data;
        listener.InstrumentPublished = (instrument, listening) =>
        {
            if (instrument.Meter.Name == "Ludo.Data.Sqlite")
            {
                listening.EnableMeasurementEvents(instrument);
            }
        };
        listener.SetMeasurementEventCallback<long>((instrument, value, _, _) => Add(instrument.Name, value));
        listener.SetMeasurementEventCallback<double>((instrument, value, _, _) => Add(instrument.Name, value * 1_000_000));
        listener.Start();
    }

    public void Dispose() => listener.Dispose();

    private void Add(string name, double value)
    {
        lock (writer)
        {
            writer[name] = writer.GetValueOrDefault(name) + value;
        }
    }

    public async Task<string> AnswerAsync(string question)
    {
        bool postgres = data.Database.Provider == DatabaseProvider.Postgres;
        return question switch
        {
            "counters" => Line(Counters()) + (postgres ? " " + await PostgresCountersAsync() : ""),
            "log on" when postgres => await SetLogAsync("all"),
            "log off" when postgres => await SetLogAsync("none"),
            "log folder" when postgres => Path.GetDirectoryName(await data.Database.ReadAsync(connection =>
                connection.ExecuteScalarAsync<string>("SELECT setting FROM pg_settings WHERE name = 'data_directory'")))!,
            _ => "?",
        };
    }

    private Dictionary<string, long> Counters()
    {
        using var self = Process.GetCurrentProcess();
        var counters = new Dictionary<string, long>
        {
            ["cpu_us"] = (long)self.TotalProcessorTime.TotalMicroseconds, ["allocated"] = GC.GetTotalAllocatedBytes(),
        };
        lock (writer)
        {
            // Times in microseconds: ludo.sqlite.work and ludo.sqlite.commit.
            foreach (var (name, value) in writer)
            {
                counters[name] = (long)value;
            }
        }

        return counters;
    }

    private Task<string> PostgresCountersAsync() => data.Database.ReadAsync(async connection =>
    {
        var row = await connection.QuerySingleAsync<(long WalWrites, long WalSyncs)>("SELECT wal_write, wal_sync FROM pg_stat_wal");
        return Line(new() { ["wal_writes"] = row.WalWrites, ["wal_syncs"] = row.WalSyncs });
    });

    private Task<string> SetLogAsync(string statements) => data.Database.ReadAsync(async connection =>
    {
        // The log line names the process and the transaction, so a statement can be told apart from its neighbours.
        await connection.ExecuteAsync("ALTER SYSTEM SET log_statement = '" + statements + "'");
        await connection.ExecuteAsync("ALTER SYSTEM SET log_line_prefix = '%m [%p] %x '");
        await connection.ExecuteAsync("SELECT pg_reload_conf()");
        return "ok";
    });

    private static string Line(Dictionary<string, long> counters) =>
        string.Join(' ', counters.Select(pair => pair.Key + "=" + pair.Value.ToString(CultureInfo.InvariantCulture)));
}
