using Batik.Engine.Core;
using Batik.Engine.Input;
using Batik.Engine.Platform;
using Batik.Engine.Routines;
using Batik.Engine.Settings;
using Batik.Engine.Threading;

namespace Batik.Engine.Hosting;

/// <summary>
/// The frame loop shared by the window and the headless host. Order within a frame: completions posted from
/// other threads, pending Starts, frame systems (input routing), Update, routines, LateUpdate, frame systems
/// (layout), drawing, end-of-frame routines, deferred destruction, a pending scene load, settings flush.
/// </summary>
public static class EngineLoop
{
    private static readonly List<IFrameSystem> Systems = new();
    private static readonly List<Action> ResetHooks = new();

    public static bool IsRunning { get; private set; }

    /// <summary>Adds a frame system (once per type).</summary>
    public static void AddSystem(IFrameSystem system)
    {
        if (Systems.Any(s => s.GetType() == system.GetType())) return;
        Systems.Add(system);
        Systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public static T? GetSystem<T>() where T : class, IFrameSystem => Systems.OfType<T>().FirstOrDefault();

    /// <summary>Code outside the engine core that keeps static state registers here to be cleared when a host starts.</summary>
    public static void OnReset(Action hook) { if (!ResetHooks.Contains(hook)) ResetHooks.Add(hook); }

    /// <summary>Prepares a fresh engine: folders, log file, settings, then the start scene.</summary>
    public static void Start(EngineOptions options)
    {
        if (IsRunning) Shutdown(quiet: true);
        MainThread.Reset();
        World.Reset();
        SceneManager.Reset();
        Time.Reset(options.SimulatedRealtime);
        Screen.SetSize(options.ScreenWidth, options.ScreenHeight);
        var folders = options.DataDir != null ? AppFolders.ForDataDir(options.DataDir) : AppFolders.Default();
        Application.Reset(folders, options.AssetsDir);
        if (options.LogToFile) Log.OpenFile(folders.LogFile);
        StoredSettings.Load(folders.SettingsFile);
        Input.Input.BeginFrame(new InputSnapshot());
        foreach (var hook in ResetHooks.ToArray()) hook();
        IsRunning = true;
        if (options.StartScene != null) SceneManager.LoadNow(options.StartScene);
    }

    /// <summary>Runs one frame that lasted <paramref name="deltaSeconds"/>.</summary>
    public static void Frame(float deltaSeconds, InputSnapshot input, Action? draw = null)
    {
        Time.BeginFrame(deltaSeconds, paused: false);
        if (Time.SimulatedRealtime) Time.AdvanceSimulatedRealtime(deltaSeconds);
        Input.Input.BeginFrame(input);
        MainThread.Drain();
        World.RunPendingStarts();
        foreach (var s in Systems.ToArray()) Guard(s, s.BeforeUpdate);
        World.RunUpdates();
        RoutineScheduler.Step(endOfFramePhase: false);
        World.RunLateUpdates();
        foreach (var s in Systems.ToArray()) Guard(s, s.AfterLateUpdate);
        if (draw != null)
        {
            try { draw(); }
            catch (Exception e) { Log.Exception("[EngineLoop] Drawing failed:", e); }
        }
        RoutineScheduler.Step(endOfFramePhase: true);
        World.FlushDestroyQueue();
        SceneManager.ProcessPendingLoad();
        StoredSettings.SaveIfChanged();
    }

    /// <summary>Tells every component that the app went to the background or came back.</summary>
    public static void SetPaused(bool paused)
    {
        if (Application.IsPaused == paused) return;
        Application.IsPaused = paused;
        World.Broadcast(c => c.CallOnApplicationPause(paused), "OnApplicationPause");
        if (paused) StoredSettings.SaveIfChanged();
    }

    /// <summary>Quits: OnApplicationQuit everywhere, objects destroyed, settings written.</summary>
    public static void Shutdown(bool quiet = false)
    {
        if (!IsRunning) return;
        if (!quiet) World.Broadcast(c => c.CallOnApplicationQuit(), "OnApplicationQuit");
        World.Reset(quiet);
        StoredSettings.SaveIfChanged();
        StoredSettings.Unbind();
        Log.CloseFile();
        IsRunning = false;
    }

    private static void Guard(IFrameSystem s, Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception($"[{s.GetType().Name}]", e); }
    }
}
