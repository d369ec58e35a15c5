namespace Batik.Engine.Core;

/// <summary>
/// Loads scenes by name. A load asked for during a frame happens at the end of that frame: every object of
/// the old scene is destroyed (OnDisable, OnDestroy), then the new scene is built and its components wake up
/// together, all Awake/OnEnable calls before any Start.
/// </summary>
public static class SceneManager
{
    private static string? _pending;

    public static Scene? ActiveScene => World.ActiveScene;
    public static string ActiveSceneName => World.ActiveScene?.Name ?? "";

    /// <summary>Runs after a scene has been built and woken, before its first frame.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Asks for a scene; unknown names are logged and ignored.</summary>
    public static void LoadScene(string name)
    {
        if (!SceneRegistry.Contains(name))
        {
            Log.Error($"[SceneManager] Scene '{name}' couldn't be loaded because it is not registered");
            return;
        }
        _pending = name;
    }

    public static bool IsLoadPending => _pending != null;

    internal static void ProcessPendingLoad()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        LoadNow(name);
    }

    internal static void LoadNow(string name)
    {
        var build = SceneRegistry.Get(name) ?? throw new InvalidOperationException($"Scene '{name}' is not registered");
        var old = World.ActiveScene;
        if (old != null)
        {
            foreach (var root in old.RootList.ToArray()) World.DestroyNow(root);
            old.IsLoaded = false;
        }
        World.FlushDestroyQueue();
        var scene = new Scene(name);
        World.ActiveScene = scene;
        using (World.SuspendLifecycle())
        {
            try { build(scene); }
            catch (Exception e) { Log.Exception($"[SceneManager] Building scene '{name}' failed:", e); }
        }
        scene.IsLoaded = true;
        foreach (var root in scene.RootList.ToArray()) root.RefreshHierarchyState();
        Log.Info($"[SceneManager] Loaded scene '{name}'");
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Exception("[SceneManager]", e); }
    }

    internal static void Reset()
    {
        _pending = null;
        SceneLoaded = null;
    }
}
