namespace Batik.Services.Hosting;

/// <summary>Tables of the host itself: the server secrets, when they live in a shared database.</summary>
public static class HostingSchema
{
    public static readonly SchemaMigration Migration = new("hosting",
    [
        """
        CREATE TABLE server_secrets (
            name  TEXT PRIMARY KEY,
            value TEXT NOT NULL
        ) WITHOUT ROWID;
        """,
    ]);
}
