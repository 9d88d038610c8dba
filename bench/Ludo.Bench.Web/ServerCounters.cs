using System.Diagnostics;
using System.Globalization;

using Dapper;

using Ludo.Data;
using Ludo.Data.Database;

namespace Ludo.Bench.Web;

/// <summary>
/// What the profile asks the web service's process: "counters" gives its processor time and allocated bytes and, on
/// PostgreSQL, the server's WAL writes and flushes; "log on" and "log off"
/// make PostgreSQL log every statement into its server log, whose folder "log folder" names.
/// </summary>
internal sealed class ServerCounters(LudoData data)
{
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

    private static Dictionary<string, long> Counters()
    {
        using var self = Process.GetCurrentProcess();
        return new() { ["cpu_us"] = (long)self.TotalProcessorTime.TotalMicroseconds, ["allocated"] = GC.GetTotalAllocatedBytes() };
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
