using System.Data;
using System.Data.Common;
using System.Diagnostics.CodeAnalysis;

using Microsoft.Data.Sqlite;

namespace Ludo.Data.Database;

/// <summary>
/// A SQLite connection that keeps what its commands prepared: a command handed back is kept, prepared, for the next
/// command of the same text, so a statement run again and again (the writer runs the same few dozen all day) is parsed
/// once instead of on every run. Its commands are used one at a time, as a SQLite connection's must be; a command whose
/// text is already in use gets a statement of its own.
/// </summary>
internal sealed class StatementCachingConnection(string connectionString) : SqliteConnection(connectionString)
{
    /// <summary>Most texts kept; past it a command handed back is dropped, so odd one-off texts cannot grow the cache.</summary>
    private const int MaxTexts = 200;

    private readonly Dictionary<string, Stack<SqliteCommand>> idle = new(StringComparer.Ordinal);

    protected override DbCommand CreateDbCommand() => new CachedCommand(this);

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            foreach (var command in idle.Values.SelectMany(commands => commands))
            {
                command.Dispose();
            }

            idle.Clear();
        }

        base.Dispose(disposing);
    }

    private SqliteCommand Take(string text)
    {
        if (idle.TryGetValue(text, out var commands) && commands.TryPop(out var kept))
        {
            return kept;
        }

        var command = base.CreateCommand();
        command.CommandText = text;
        return command;
    }

    private void Keep(SqliteCommand command)
    {
        command.Parameters.Clear();
        command.Transaction = null;
        if (!idle.TryGetValue(command.CommandText, out var commands))
        {
            if (idle.Count >= MaxTexts)
            {
                command.Dispose();
                return;
            }

            idle[command.CommandText] = commands = new Stack<SqliteCommand>(1);
        }

        commands.Push(command);
    }

    /// <summary>What the connection hands out: a command that borrows a prepared statement for its text and gives it back when disposed.</summary>
    private sealed class CachedCommand(StatementCachingConnection connection) : DbCommand
    {
        private SqliteCommand? borrowed;
        private string text = "";
        private SqliteTransaction? transaction;
        private int timeout = 30;

        [AllowNull]
        public override string CommandText
        {
            get => text;
            set
            {
                GiveBack();
                text = value ?? "";
            }
        }

        public override int CommandTimeout
        {
            get => timeout;
            set => timeout = value;
        }

        public override CommandType CommandType
        {
            get => CommandType.Text;
            set
            {
                if (value != CommandType.Text)
                {
                    throw new ArgumentException("Only text commands are supported.", nameof(value));
                }
            }
        }

        public override bool DesignTimeVisible { get; set; }

        public override UpdateRowSource UpdatedRowSource { get; set; }

        protected override DbConnection? DbConnection
        {
            get => connection;
            set => throw new NotSupportedException("A cached command stays on its connection.");
        }

        protected override DbParameterCollection DbParameterCollection => Statement.Parameters;

        protected override DbTransaction? DbTransaction
        {
            get => transaction;
            set => transaction = (SqliteTransaction?)value;
        }

        private SqliteCommand Statement => borrowed ??= connection.Take(text);

        public override void Cancel() => borrowed?.Cancel();

        public override void Prepare() => Ready().Prepare();

        public override int ExecuteNonQuery() => Ready().ExecuteNonQuery();

        public override object? ExecuteScalar() => Ready().ExecuteScalar();

        protected override DbParameter CreateDbParameter() => Statement.CreateParameter();

        protected override DbDataReader ExecuteDbDataReader(CommandBehavior behavior) => Ready().ExecuteReader(behavior);

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                GiveBack();
            }

            base.Dispose(disposing);
        }

        private SqliteCommand Ready()
        {
            var statement = Statement;
            statement.Transaction = transaction;
            statement.CommandTimeout = timeout;
            return statement;
        }

        private void GiveBack()
        {
            if (borrowed is not null)
            {
                connection.Keep(borrowed);
                borrowed = null;
            }
        }
    }
}
