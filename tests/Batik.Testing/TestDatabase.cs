using Npgsql;

namespace Batik.Testing;

/// <summary>
/// The database a services fixture runs on. By default none (the data folder's SQLite file); when
/// BATIK_TEST_POSTGRES names a PostgreSQL server (scripts/pg-cluster.sh starts a throwaway one) each fixture
/// gets a fresh database of its own there, dropped at the end, so the same tests cover both back ends.
/// </summary>
public sealed class TestDatabase : IDisposable
{
    public const string Variable = "BATIK_TEST_POSTGRES";

    private TestDatabase(string? connectionString, string? name)
    {
        ConnectionString = connectionString;
        _name = name;
    }

    private readonly string? _name;

    /// <summary>The Npgsql connection string to hand to <c>--database</c>; null on SQLite.</summary>
    public string? ConnectionString { get; }

    public static string? Server => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public static bool OnPostgres => Server is not null;

    public static TestDatabase Create()
    {
        if (Server is not { } server) return new TestDatabase(null, null);
        string name = "batik_" + Guid.NewGuid().ToString("N");
        Execute(server, $"CREATE DATABASE {name}");
        return new TestDatabase(new NpgsqlConnectionStringBuilder(server) { Database = name }.ToString(), name);
    }

    /// <summary>Drops the database and creates it again empty, as an operator who lost it would; nothing on SQLite.</summary>
    public void Recreate()
    {
        if (_name is null || Server is not { } server) return;
        NpgsqlConnection.ClearAllPools();
        Execute(server, $"DROP DATABASE IF EXISTS {_name} WITH (FORCE)");
        Execute(server, $"CREATE DATABASE {_name}");
    }

    public void Dispose()
    {
        if (_name is null || Server is not { } server) return;
        NpgsqlConnection.ClearAllPools();
        Execute(server, $"DROP DATABASE IF EXISTS {_name} WITH (FORCE)");
    }

    private static void Execute(string server, string sql)
    {
        using var connection = new NpgsqlConnection(server);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
