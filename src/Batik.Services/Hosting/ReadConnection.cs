using System.Data.Common;

namespace Batik.Services.Hosting;

/// <summary>
/// An open read connection of <see cref="ServicesDatabase"/> with the statements prepared on it, so the
/// requests that run on every call (the ticket check, user-data reads) are parsed and planned once.
/// Used by one caller at a time.
/// </summary>
public sealed class ReadConnection(DbConnection connection) : IDisposable
{
    private readonly Dictionary<string, DbCommand> _prepared = new(StringComparer.Ordinal);

    public DbConnection Connection { get; } = connection;

    /// <summary>SQLite's data_version as this connection last read it for <see cref="ServicesDatabase.ReadStamped{T}"/>.</summary>
    internal long? DataVersion { get; set; }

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

    public void Dispose()
    {
        foreach (var command in _prepared.Values) command.Dispose();
        Connection.Dispose();
    }
}
