using Microsoft.Data.Sqlite;

namespace Batik.Services.Hosting;

/// <summary>
/// Turns what stops the services from starting into one line for the operator: which file, folder or port,
/// and what to do about it. Anything not recognised here stays the exception it was.
/// </summary>
public static class StartupProblems
{
    /// <summary>Creates the data folder and checks that it is writable and that no folder sits where a file belongs.</summary>
    public static void CheckDataFolder(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            string probe = Path.Combine(dataDir, ".write-check-" + Guid.NewGuid().ToString("N"));
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unwritable(dataDir, e);
        }
        foreach (string name in new[] { ServicesDatabase.FileName, ServerSecrets.FileName, ServicesHost.ManifestFileName, DataFolderLock.FileName })
        {
            string path = Path.Combine(dataDir, name);
            if (Directory.Exists(path))
                throw new ServicesStartupException($"{path} is a folder, but the services keep a file there; move it out of the way");
        }
    }

    /// <summary>The operator's version of <paramref name="e"/>, or null when it is not a known start-up problem.</summary>
    public static ServicesStartupException? Explain(Exception e, string dataDir, string urls)
    {
        string db = Path.Combine(dataDir, ServicesDatabase.FileName);
        return e switch
        {
            ServicesStartupException known => known,
            SqliteException { SqliteErrorCode: 26 or 11 } => new ServicesStartupException(
                $"{db} is damaged (not a readable SQLite database); move it away to start with an empty one, or restore it from a backup", e),
            SqliteException { SqliteErrorCode: 8 or 14 or 10 } => Unwritable(dataDir, e),
            SqliteException sqlite => new ServicesStartupException($"{db} could not be opened ({sqlite.Message}); check the file or restore it from a backup", e),
            IOException when IsAddressInUse(e) => new ServicesStartupException(
                $"the address {urls} is in use (another program or instance listens there); stop it or choose another with --urls", e),
            UnauthorizedAccessException or IOException => Unwritable(dataDir, e),
            _ => null,
        };
    }

    private static bool IsAddressInUse(Exception e) =>
        e.InnerException is Microsoft.AspNetCore.Connections.AddressInUseException ||
        e.Message.Contains("address already in use", StringComparison.OrdinalIgnoreCase);

    private static ServicesStartupException Unwritable(string dataDir, Exception e) =>
        new($"the data folder {dataDir} cannot be written ({e.Message.TrimEnd('.')}); make it writable or choose another --data-dir", e);
}
