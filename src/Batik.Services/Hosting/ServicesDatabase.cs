using System.Collections.Concurrent;
using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Batik.Services.Hosting;

/// <summary>
/// The one SQLite file shared by every hosted service. Readers run concurrently (WAL). Writes of this
/// process go through one writer that commits whatever is queued together (group commit), each write in
/// its own savepoint so a failing one is undone alone; other processes (operator commands) are covered by
/// SQLite's locking and the busy timeout.
/// With a PostgreSQL connection string the same calls go to a database shared by several instances. The writer
/// works the same way there, and each of its transactions first takes one transaction-level advisory lock, so
/// writes are serialised across every instance and read-modify-write steps (motif list, quiz pairs, unique
/// e-mails, throttles) keep the single-writer behaviour; reads run in parallel on pooled connections.
/// </summary>
public sealed class ServicesDatabase : IDisposable
{
    public const string FileName = "batik.db";
    private const int MaxBatch = 64;
    private readonly string _connectionString;
    private readonly ConcurrentBag<ReadConnection> _readers = new();
    private readonly int _maxIdleReaders = Math.Max(4, Environment.ProcessorCount * 2);
    private int _idleReaders, _disposed;
    private long _changeStamp;
    private readonly Channel<PendingWrite> _queue = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Lazy<Task> _writer;
    private readonly NpgsqlDataSource? _postgres;

    /// <summary>Any number fixed for this system: the key of the advisory lock all writers take.</summary>
    private const long WriteLockKey = 0x42617469_6B577269;

    /// <summary>The shared PostgreSQL database named by an Npgsql connection string.</summary>
    public ServicesDatabase(string dataDir, string? postgresConnectionString) : this(dataDir, postgresConnectionString is null)
    {
        if (postgresConnectionString is null) return;
        _postgres = NpgsqlDataSource.Create(postgresConnectionString);
        Dialect = SqlDialect.Postgres;
        FilePath = "";
    }

    public ServicesDatabase(string dataDir) : this(dataDir, useFile: true) { }

    private ServicesDatabase(string dataDir, bool useFile)
    {
        _connectionString = "";
        _writer = new Lazy<Task>(() => Task.Factory.StartNew(WriterLoop, TaskCreationOptions.LongRunning));
        FilePath = "";
        if (!useFile) return;
        Directory.CreateDirectory(dataDir);
        FilePath = Path.Combine(dataDir, FileName);
        // Created owner-only up front: SQLite gives its -wal and -shm files the database file's mode.
        if (!File.Exists(FilePath) && !OperatingSystem.IsWindows())
        {
            try
            {
                using var _ = new FileStream(FilePath, new FileStreamOptions
                {
                    Mode = FileMode.CreateNew, Access = FileAccess.Write,
                    UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
                });
            }
            catch (IOException) when (File.Exists(FilePath)) { }
        }
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            ForeignKeys = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    /// <summary>The SQLite file; empty on PostgreSQL.</summary>
    public string FilePath { get; }

    public SqlDialect Dialect { get; } = SqlDialect.Sqlite;

    /// <summary>True when several instances may share this database (PostgreSQL).</summary>
    public bool IsShared => _postgres is not null;

    public DbConnection Open()
    {
        if (_postgres is not null) return _postgres.OpenConnection();
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Runs <paramref name="read"/> on a connection of its own for the call, beside any writer. Read connections
    /// stay open between calls, so a request pays for no open and its statements stay prepared
    /// (<see cref="ReadConnection.Prepared"/>). A read that throws gives its connection up. A read never writes:
    /// a connection does not see its own commits in <see cref="ReadStamped{TState, T}"/>'s stamp.
    /// </summary>
    public T Read<T>(Func<DbConnection, T> read) => Read(reader => read(reader.Connection));

    /// <summary>As <see cref="Read{T}(Func{DbConnection, T})"/>, with the connection's prepared statements.</summary>
    public T Read<T>(Func<ReadConnection, T> read)
    {
        var reader = TakeReader();
        T result;
        try { result = read(reader); }
        catch
        {
            reader.Dispose();
            throw;
        }
        GiveBack(reader);
        return result;
    }

    /// <summary>
    /// As <see cref="Read{T}(Func{ReadConnection, T})"/>, in one read transaction, with a stamp of the state it reads:
    /// a caller given the same stamp later knows that nobody (this process, another one such as an operator's
    /// command) has committed anything in between, so answers kept under a stamp (<see cref="StampedCache{TKey, TValue}"/>)
    /// may be given again while it holds. The stamp is null when it cannot be relied on: the connection has just
    /// seen a commit (the next reads start a new stamp), and always on PostgreSQL, whose other instances commit
    /// unseen by this process. <paramref name="state"/> is handed through, so a hot caller needs no closure.
    /// </summary>
    public T ReadStamped<TState, T>(TState state, Func<ReadConnection, TState, long?, T> read)
    {
        var reader = TakeReader();
        T result;
        try
        {
            if (_postgres is not null) result = read(reader, state, null);
            else
            {
                // Taken before the transaction starts: any commit the stamp could hide is then counted after it.
                long before = Volatile.Read(ref _changeStamp);
                reader.BeginRead();
                // SQLite's data_version changes whenever another connection (of any process) committed since this
                // connection last asked; every read connection counts the changes it sees into one stamp.
                bool changed = reader.SawChanges();
                if (changed) Interlocked.Increment(ref _changeStamp);
                result = read(reader, state, changed ? null : before);
                reader.EndRead();
            }
        }
        catch
        {
            reader.Dispose();
            throw;
        }
        GiveBack(reader);
        return result;
    }

    private ReadConnection TakeReader()
    {
        if (_readers.TryTake(out var reader))
        {
            Interlocked.Decrement(ref _idleReaders);
            return reader;
        }
        return new ReadConnection(Open());
    }

    private void GiveBack(ReadConnection reader)
    {
        // The bag's own Count locks every thread's list, so the idle connections are counted apart.
        if (Volatile.Read(ref _disposed) == 0 && Interlocked.Increment(ref _idleReaders) <= _maxIdleReaders)
        {
            _readers.Add(reader);
            if (Volatile.Read(ref _disposed) != 0) CloseIdleReaders(); // raced with Dispose
            return;
        }
        Interlocked.Decrement(ref _idleReaders);
        reader.Dispose();
    }

    /// <summary>
    /// Runs <paramref name="work"/> inside a write transaction; the task completes once it is committed.
    /// An exception thrown by the work undoes only its own changes and is rethrown to the caller.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work, CancellationToken ct = default)
    {
        var pending = new PendingWrite<T>(work);
        if (!_queue.Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(ServicesDatabase));
        _ = _writer.Value;
        return pending.Task.WaitAsync(ct);
    }

    /// <summary>Synchronous form of <see cref="WriteAsync{T}"/> for command-line tools.</summary>
    public T Write<T>(Func<DbConnection, DbTransaction, T> work) => WriteAsync(work).GetAwaiter().GetResult();

    /// <summary>Switches the file to WAL and brings every family's schema to its latest step.</summary>
    public void Migrate(IEnumerable<SchemaMigration> migrations)
    {
        if (_postgres is null) UseWal();
        // On PostgreSQL the write lock also keeps instances starting together from migrating twice.
        Write((connection, tx) =>
        {
            Execute(connection, tx, "CREATE TABLE IF NOT EXISTS schema_version (family TEXT PRIMARY KEY, version INTEGER NOT NULL)");
            foreach (var migration in migrations) MigrateFamily(connection, tx, migration);
            return 0;
        });
    }

    private void MigrateFamily(DbConnection connection, DbTransaction tx, SchemaMigration migration)
    {
        using var get = connection.CreateCommand();
        get.Transaction = tx;
        get.CommandText = "SELECT version FROM schema_version WHERE family = @family";
        get.Parameters.AddWithValue("@family", migration.Family);
        long current = Convert.ToInt64(get.ExecuteScalar() ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
        for (int step = (int)current; step < migration.Steps.Count; step++)
            Execute(connection, tx, Dialect.Schema(migration.Steps[step]));
        if (migration.Steps.Count <= current) return;
        using var set = connection.CreateCommand();
        set.Transaction = tx;
        set.CommandText = "INSERT INTO schema_version (family, version) VALUES (@family, @version) " +
                          "ON CONFLICT(family) DO UPDATE SET version = excluded.version";
        set.Parameters.AddWithValue("@family", migration.Family);
        set.Parameters.AddWithValue("@version", migration.Steps.Count);
        set.ExecuteNonQuery();
    }

    private void UseWal()
    {
        using (var connection = Open())
        using (var wal = connection.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            wal.ExecuteNonQuery();
        }
    }

    public void Dispose()
    {
        Volatile.Write(ref _disposed, 1);
        _queue.Writer.TryComplete();
        if (_writer.IsValueCreated) _writer.Value.Wait();
        CloseIdleReaders();
        _postgres?.Dispose();
    }

    private void CloseIdleReaders()
    {
        while (_readers.TryTake(out var reader)) reader.Dispose();
    }

    private void WriterLoop()
    {
        DbConnection? connection = null;
        var batch = new List<PendingWrite>(MaxBatch);
        try
        {
            while (_queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            {
                batch.Clear();
                while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var next)) batch.Add(next);
                if (batch.Count == 0) continue;
                try
                {
                    connection ??= OpenWriter();
                    using var tx = BeginWrite(connection);
                    for (int i = 0; i < batch.Count; i++)
                    {
                        string savepoint = "w" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                        tx.Save(savepoint);
                        if (batch[i].Run(connection, tx)) tx.Release(savepoint);
                        else tx.Rollback(savepoint);
                    }
                    tx.Commit();
                    foreach (var write in batch) write.Complete();
                }
                catch (Exception e)
                {
                    foreach (var write in batch) write.Fail(e);
                    connection?.Dispose();
                    connection = null;
                }
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }

    // The write lock is taken up front, so a read-modify-write never fails on upgrade (SQLite: immediate) and
    // waits for the other instances' writes (PostgreSQL: the advisory lock, released at commit or rollback).
    private DbTransaction BeginWrite(DbConnection connection)
    {
        if (connection is SqliteConnection sqlite) return sqlite.BeginTransaction(deferred: false);
        var tx = connection.BeginTransaction();
        Execute(connection, tx, $"SELECT pg_advisory_xact_lock({WriteLockKey})");
        return tx;
    }

    private DbConnection OpenWriter()
    {
        var connection = Open();
        if (_postgres is not null) return connection;
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA synchronous = NORMAL;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    private static void Execute(DbConnection connection, DbTransaction tx, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private abstract class PendingWrite
    {
        /// <summary>Runs the work; false when it threw (its result is then that exception).</summary>
        public abstract bool Run(DbConnection connection, DbTransaction tx);
        public abstract void Complete();
        public abstract void Fail(Exception e);
    }

    private sealed class PendingWrite<T>(Func<DbConnection, DbTransaction, T> work) : PendingWrite
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Exception? _error;

        public Task<T> Task => _done.Task;

        public override bool Run(DbConnection connection, DbTransaction tx)
        {
            try
            {
                _result = work(connection, tx);
                return true;
            }
            catch (Exception e)
            {
                _error = e;
                return false;
            }
        }

        // Results are handed out only after the commit, so no caller acts on a write that could still be lost.
        public override void Complete()
        {
            if (_error is not null) _done.TrySetException(_error);
            else _done.TrySetResult(_result!);
        }

        public override void Fail(Exception e) => _done.TrySetException(_error ?? e);
    }
}
