using Microsoft.Data.Sqlite;

namespace Batik.Services.Hosting;

/// <summary>
/// The one SQLite file shared by every hosted service. Readers run concurrently (WAL); writers of this
/// process queue on one gate so they never spin on SQLITE_BUSY, and the busy timeout covers other processes
/// such as the operator commands.
/// </summary>
public sealed class ServicesDatabase
{
    public const string FileName = "batik.db";
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    public ServicesDatabase(string dataDir)
    {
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
            DefaultTimeout = 30,
        }.ToString();
    }

    public string FilePath { get; }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA busy_timeout = 10000; PRAGMA foreign_keys = ON; PRAGMA synchronous = NORMAL;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    /// <summary>Runs <paramref name="read"/> on its own connection, without the write gate.</summary>
    public T Read<T>(Func<SqliteConnection, T> read)
    {
        using var connection = Open();
        return read(connection);
    }

    /// <summary>Runs <paramref name="work"/> in one immediate transaction, committed when it returns.</summary>
    public async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work, CancellationToken ct = default)
    {
        await _writeGate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            return WriteLocked(work);
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>Synchronous form of <see cref="WriteAsync{T}"/> for command-line tools.</summary>
    public T Write<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        _writeGate.Wait();
        try { return WriteLocked(work); }
        finally { _writeGate.Release(); }
    }

    private T WriteLocked<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        using var connection = Open();
        // Immediate: the write lock is taken up front, so a read-modify-write never fails half-way on upgrade.
        using var transaction = connection.BeginTransaction(deferred: false);
        T result = work(connection, transaction);
        transaction.Commit();
        return result;
    }

    /// <summary>Switches the file to WAL and brings every family's schema to its latest step.</summary>
    public void Migrate(IEnumerable<SchemaMigration> migrations)
    {
        using (var connection = Open())
        using (var wal = connection.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            wal.ExecuteNonQuery();
        }
        Write((connection, tx) =>
        {
            Execute(connection, tx, "CREATE TABLE IF NOT EXISTS schema_version (family TEXT PRIMARY KEY, version INTEGER NOT NULL)");
            foreach (var migration in migrations)
            {
                using var get = connection.CreateCommand();
                get.Transaction = tx;
                get.CommandText = "SELECT version FROM schema_version WHERE family = $family";
                get.Parameters.AddWithValue("$family", migration.Family);
                long current = get.ExecuteScalar() is long v ? v : 0;
                for (int step = (int)current; step < migration.Steps.Count; step++)
                    Execute(connection, tx, migration.Steps[step]);
                if (migration.Steps.Count > current)
                {
                    using var set = connection.CreateCommand();
                    set.Transaction = tx;
                    set.CommandText = "INSERT INTO schema_version (family, version) VALUES ($family, $version) " +
                                      "ON CONFLICT(family) DO UPDATE SET version = excluded.version";
                    set.Parameters.AddWithValue("$family", migration.Family);
                    set.Parameters.AddWithValue("$version", migration.Steps.Count);
                    set.ExecuteNonQuery();
                }
            }
            return 0;
        });
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction tx, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
