namespace Batik.Services.Hosting;

/// <summary>
/// Held by the running services on their data folder, so a second instance on the same folder is refused
/// instead of serving the same database beside the first and repointing services.json to itself.
/// Operator commands do not take it: they are meant to run beside the services.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".services.lock";
    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    public static DataFolderLock Acquire(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            // FileShare.None is an exclusive lock on the file, also between processes.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (File.Exists(path))
        {
            throw new ServicesStartupException(
                $"the data folder {dataDir} is in use by another running instance of the services; stop it or choose another --data-dir", e);
        }
    }

    public void Dispose() => _file.Dispose();
}
