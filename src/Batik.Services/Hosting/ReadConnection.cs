using System.Data.Common;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Batik.Services.Hosting;

/// <summary>
/// An open read connection of <see cref="ServicesDatabase"/> with the statements prepared on it, so the
/// requests that run on every call (the ticket check, user-data reads) are parsed and planned once.
/// Used by one caller at a time.
/// </summary>
public sealed class ReadConnection : IDisposable
{
    private const int BusyTimeoutMs = 30_000;

    private readonly Dictionary<string, DbCommand> _prepared = new(StringComparer.Ordinal);
    // The statements around a stamped read run on SQLite's own handle: they take nothing and give at most one
    // number, and through ADO.NET each would build a data reader, on every request.
    private sqlite3_stmt? _begin, _dataVersion, _commit;
    private long? _lastDataVersion;

    public ReadConnection(DbConnection connection)
    {
        Connection = connection;
        // SQLite itself waits out a lock held by another process (as the ADO.NET layer does for its commands), so
        // the statements run on the handle below wait too.
        if (connection is SqliteConnection sqlite) raw.sqlite3_busy_timeout(sqlite.Handle, BusyTimeoutMs);
    }

    public DbConnection Connection { get; }

    /// <summary>The prepared command for <paramref name="sql"/> with its parameters cleared. Do not dispose it.</summary>
    public DbCommand Prepared(string sql)
    {
        if (_prepared.TryGetValue(sql, out var command))
        {
            command.Parameters.Clear();
            return command;
        }
        command = Connection.CreateCommand();
        command.CommandText = sql;
        _prepared[sql] = command;
        return command;
    }

    /// <summary>Starts a read transaction on SQLite (it takes its snapshot at the first statement).</summary>
    internal void BeginRead() => Step(ref _begin, "BEGIN", expectRow: false);

    internal void EndRead() => Step(ref _commit, "COMMIT", expectRow: false);

    /// <summary>
    /// Whether another connection (of any process) committed since this one last asked, by SQLite's data_version;
    /// true the first time, when nothing is known yet.
    /// </summary>
    internal bool SawChanges()
    {
        long version = Step(ref _dataVersion, "PRAGMA data_version", expectRow: true);
        bool changed = _lastDataVersion != version;
        _lastDataVersion = version;
        return changed;
    }

    private long Step(ref sqlite3_stmt? statement, string sql, bool expectRow)
    {
        var db = ((SqliteConnection)Connection).Handle!;
        if (statement is null) Check(raw.sqlite3_prepare_v2(db, sql, out statement), db);
        try
        {
            int rc = raw.sqlite3_step(statement);
            if (rc != (expectRow ? raw.SQLITE_ROW : raw.SQLITE_DONE)) Check(rc == raw.SQLITE_ROW || rc == raw.SQLITE_DONE ? raw.SQLITE_MISUSE : rc, db);
            return expectRow ? raw.sqlite3_column_int64(statement, 0) : 0;
        }
        finally
        {
            raw.sqlite3_reset(statement);
        }
    }

    private static void Check(int rc, sqlite3 db) => SqliteException.ThrowExceptionForRC(rc, db);

    public void Dispose()
    {
        // A read that failed inside its transaction must not hand the connection back to the pool still in it,
        // where the next user (the writer among them) would find a transaction it never began.
        if (Connection is SqliteConnection { Handle: { } handle } && raw.sqlite3_get_autocommit(handle) == 0) raw.sqlite3_exec(handle, "ROLLBACK");
        _begin?.Dispose();
        _dataVersion?.Dispose();
        _commit?.Dispose();
        foreach (var command in _prepared.Values) command.Dispose();
        Connection.Dispose();
    }
}
