namespace Batik.CrashDrill;

/// <summary>
/// Where a services drill keeps its data: the folder, and the PostgreSQL database the services share when
/// <see cref="Database"/> is set (null: the folder's SQLite file). A writer in a child process learns the
/// database from <see cref="DatabaseVariable"/>, so a connection string never shows on a command line.
/// </summary>
public sealed record DrillPlace(string Folder, string? Database = null)
{
    public const string DatabaseVariable = "BATIK_DRILL_DATABASE";

    public bool OnPostgres => Database is not null;

    /// <summary>The place a writer started by <see cref="DrillRun"/> was handed.</summary>
    public static DrillPlace Inherited(string folder) =>
        new(folder, Environment.GetEnvironmentVariable(DatabaseVariable) is { Length: > 0 } database ? database : null);
}
