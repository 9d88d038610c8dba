/*
 * Turns the options into one of the two ILudoDatabase implementations without creating or
 * upgrading the schema, so MigrateAsync has to run before work that relies on the tables.
 */
namespace Ludo.Data.Database;

/// <summary>Opens the database the options name.</summary>
public static class LudoDatabase
{
    public static ILudoDatabase Open(DatabaseOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // MaxWriteAttempts reaches PostgreSQL alone, and a null connection string throws here,
        // before a PostgresDatabase is built.
        return options.Provider switch
        {
            DatabaseProvider.Sqlite => new SqliteDatabase(Path.Combine(options.Directory, "ludo.db")),
            DatabaseProvider.Postgres => new PostgresDatabase(
                options.ConnectionString
                    ?? throw new InvalidOperationException("The PostgreSQL provider needs the connection string ConnectionStrings:Ludo."),
                options.MaxWriteAttempts),
            _ => throw new ArgumentOutOfRangeException(nameof(options), options.Provider, "Unknown database provider."),
        };
    }
}
