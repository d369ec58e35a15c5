namespace Batik.App.Gallery;

/// <summary>
/// The user's own folders as the desktop names them (the XDG user-dirs file), falling back to ~/Pictures and
/// ~/Videos when the file is missing or names nothing.
/// </summary>
public static class UserFolders
{
    public static string Pictures => Resolve("XDG_PICTURES_DIR", "Pictures");
    public static string Videos => Resolve("XDG_VIDEOS_DIR", "Videos");

    private static string Resolve(string key, string fallback)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return ReadUserDirs(home, key) ?? Path.Combine(home, fallback);
    }

    // Lines look like XDG_PICTURES_DIR="$HOME/Pictures"; only $HOME is expanded, as the desktop does.
    internal static string? ReadUserDirs(string home, string key)
    {
        string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        string file = Path.Combine(config, "user-dirs.dirs");
        if (!File.Exists(file)) return null;
        foreach (var raw in File.ReadLines(file))
        {
            var line = raw.Trim();
            if (!line.StartsWith(key + "=", StringComparison.Ordinal)) continue;
            var value = line[(key.Length + 1)..].Trim().Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
            if (value.Length == 0 || value.TrimEnd('/') == home.TrimEnd('/') || !Path.IsPathRooted(value)) return null;
            return value;
        }
        return null;
    }
}
