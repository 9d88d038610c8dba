namespace Ludo.Data.Database;

/// <summary>Where the data lives: the engine, the data folder (SQLite file) and the PostgreSQL connection string.</summary>
public sealed record DatabaseOptions
{
    public DatabaseProvider Provider { get; init; } = DatabaseProvider.Sqlite;

    /// <summary>Folder of the SQLite file "ludo.db"; ignored for PostgreSQL.</summary>
    public string Directory { get; init; } = ".";

    /// <summary>PostgreSQL connection string; it may hold a password, so it is never logged.</summary>
    public string? ConnectionString { get; init; }

    /// <summary>How often a write that lost a conflict with another writer is run again before giving up.</summary>
    public int MaxWriteAttempts { get; init; } = 10;

    /// <summary>How many account ids the money ledger remembers (the most recently used); others are looked up.</summary>
    public int LedgerAccountCacheSize { get; init; } = Ledger.AccountIdCache.DefaultCapacity;
}
