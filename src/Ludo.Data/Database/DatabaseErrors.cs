using Microsoft.Data.Sqlite;

using Npgsql;

namespace Ludo.Data.Database;

/// <summary>Recognises database errors that callers answer differently from a failure.</summary>
public static class DatabaseErrors
{
    /// <summary>True when a unique index refused a row (a concurrent writer stored the same key first).</summary>
    public static bool IsUniqueViolation(Exception exception) => exception switch
    {
        SqliteException sqlite => sqlite.SqliteErrorCode == 19 && sqlite.SqliteExtendedErrorCode is 2067 or 1555,
        PostgresException postgres => postgres.SqlState == PostgresErrorCodes.UniqueViolation,
        _ => false,
    };
}
