namespace Batik.Engine.Platform;

/// <summary>
/// Where the app keeps its files. With a data folder given (--data-dir) everything lives under it, so tests
/// and parallel runs are isolated; otherwise the user's XDG data and cache folders are used.
/// </summary>
public sealed class AppFolders
{
    public string DataDir { get; }
    public string PersistentDataPath { get; }
    public string TemporaryCachePath { get; }
    public string SettingsFile => Path.Combine(DataDir, "settings.json");
    public string LogFile => Path.Combine(DataDir, "batik.log");

    private AppFolders(string dataDir, string persistent, string cache)
    {
        DataDir = dataDir;
        PersistentDataPath = persistent;
        TemporaryCachePath = cache;
    }

    public static AppFolders ForDataDir(string dataDir)
    {
        var root = Path.GetFullPath(dataDir);
        return Create(root, Path.Combine(root, "persistent"), Path.Combine(root, "cache"));
    }

    public static AppFolders Default()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string data = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x ? x : Path.Combine(home, ".local", "share");
        string cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".cache");
        var root = Path.Combine(data, "batik");
        return Create(root, Path.Combine(root, "persistent"), Path.Combine(cache, "batik"));
    }

    private static AppFolders Create(string root, string persistent, string cache)
    {
        Directory.CreateDirectory(root);
        Directory.CreateDirectory(persistent);
        Directory.CreateDirectory(cache);
        return new AppFolders(root, persistent, cache);
    }
}
