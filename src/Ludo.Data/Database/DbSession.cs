using System.Data.Common;

namespace Ludo.Data.Database;

/// <summary>An open connection with its write transaction, handed to work that must commit as one unit.</summary>
public readonly record struct DbSession(DbConnection Connection, DbTransaction Transaction);
