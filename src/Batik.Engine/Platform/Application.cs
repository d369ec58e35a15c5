namespace Batik.Engine.Platform;

/// <summary>The running app: its folders, its assets, pause state, quitting and opening web addresses.</summary>
public static class Application
{
    private static AppFolders? _folders;

    public static AppFolders Folders => _folders ?? throw new InvalidOperationException("The host has not set the app folders yet");
    public static string PersistentDataPath => Folders.PersistentDataPath;
    public static string TemporaryCachePath => Folders.TemporaryCachePath;

    /// <summary>Folder holding the shipped assets (fonts, catalogue, texts).</summary>
    public static string AssetsPath { get; internal set; } = AssetLocator.Find();

    /// <summary>Always false here: the desktop build behaves as the device build, not as an editor session.</summary>
    public static bool IsEditor => false;

    public static bool IsPaused { get; internal set; }
    public static bool QuitRequested { get; private set; }

    /// <summary>Where the addresses go; the window opens the user's browser, the headless host records them.</summary>
    public static IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();

    public static void Quit() => QuitRequested = true;

    /// <summary>Opens an http or https address in the browser; anything else is logged and ignored.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"[Application] Refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        try
        {
            UrlOpener.Open(uri);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"[Application] Could not open {uri}: {e.Message}");
            return false;
        }
    }

    internal static void Reset(AppFolders folders, string? assetsPath)
    {
        _folders = folders;
        if (assetsPath != null) AssetsPath = assetsPath;
        IsPaused = false;
        QuitRequested = false;
    }
}
