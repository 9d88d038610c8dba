namespace Ludo.Data.Database;

/// <summary>The database engines the servers can keep their data in.</summary>
public enum DatabaseProvider
{
    /// <summary>A single file beside the program, for the embedded backend and development.</summary>
    Sqlite,

    /// <summary>A PostgreSQL server, for production.</summary>
    Postgres,
}
