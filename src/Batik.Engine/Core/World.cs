/*
 * Drives components through Awake, OnEnable, Start, updates, OnDisable and OnDestroy, with flags
 * on the component recording how far it has come. Refresh handles changes of activity: it wakes a
 * component, moves it in or out of Active and queues its first Start. RunPendingStarts works off
 * that queue, and the update passes skip components that have not started, so starts must run
 * before a new component gets Update. Destruction is queued until FlushDestroyQueue or done at
 * once by DestroyNow. Callbacks may change these lists, so the loops that run them work on
 * snapshots.
 */
using Batik.Engine.Routines;

namespace Batik.Engine.Core;

/// <summary>
/// The live state of the engine: loaded scenes, the components that receive updates, pending starts,
/// routines and deferred destruction. One per process; hosts reset it when they start.
/// </summary>
internal static class World
{
    /// <summary>
    /// A count rather than a flag, so suspensions can nest: a scene build makes it 1, a copy inside
    /// it 2, and the end of the copy returns it to 1, still suspended.
    /// </summary>
    private static int _suspendDepth;
    /// <summary>
    /// Kept in step with EnabledCalled: a component is added when the flag is set and removed when
    /// it is cleared.
    /// </summary>
    internal static readonly List<Component> Active = new();
    internal static readonly List<Component> PendingStarts = new();
    internal static readonly List<Coroutine> Routines = new();
    private static readonly List<object> DestroyQueue = new();

    public static Scene? ActiveScene;
    public static Scene PersistentScene = new("DontDestroyOnLoad") { IsLoaded = true };

    /// <summary>Where objects created with no parent go: the active scene, or the persistent one between scenes.</summary>
    public static Scene SceneForNewObjects => ActiveScene ?? PersistentScene;

    public static IEnumerable<Scene> AllScenes
    {
        get
        {
            // The active scene comes first, so name and type searches prefer its objects to
            // persistent ones.
            if (ActiveScene != null) yield return ActiveScene;
            yield return PersistentScene;
        }
    }

    public static void Reset(bool quiet = true)
    {
        // Runs before the lists are cleared and the scenes replaced, because AllScenes must still
        // yield the old scenes. Quiet destruction skips OnDisable and OnDestroy.
        foreach (var scene in AllScenes.ToArray())
            foreach (var root in scene.RootList.ToArray()) DestroyNow(root, quiet);
        Active.Clear(); PendingStarts.Clear(); Routines.Clear(); DestroyQueue.Clear();
        _suspendDepth = 0;
        ActiveScene = null;
        PersistentScene = new Scene("DontDestroyOnLoad") { IsLoaded = true };
    }

    /// <summary>While suspended (a scene or a copy being built) no lifecycle call runs; they run when it ends.</summary>
    public static IDisposable SuspendLifecycle()
    {
        _suspendDepth++;
        // Disposing this lowers the count and wakes nothing itself; the caller then has to refresh
        // the new objects, as Copy and LoadNow do.
        return new Resume();
    }

    private sealed class Resume : IDisposable
    {
        private bool _done;
        /// <summary>
        /// The flag makes a second Dispose harmless; lowering the count twice would end an outer
        /// suspension early.
        /// </summary>
        public void Dispose() { if (!_done) { _done = true; _suspendDepth--; } }
    }

    public static bool LifecycleSuspended => _suspendDepth > 0;

    /// <summary>Brings a component's Awake/OnEnable/OnDisable in line with its enabled flag and its object's activity.</summary>
    public static void Refresh(Component c)
    {
        if (_suspendDepth > 0 || c.Destroyed || c.GameObject == null || c.GameObject.Destroyed) return;
        var go = c.GameObject;
        bool activeInHierarchy = go.ActiveInHierarchy;
        // Awake depends on the object being active, not on the component being enabled, so a
        // disabled component on an active object still wakes.
        if (activeInHierarchy && !c.Awoken)
        {
            c.Awoken = true;
            Guard(c, "Awake", static x => x.CallAwake());
            if (c.Destroyed || go.Destroyed) return;
        }
        // Activity is read again because Awake may have deactivated the object; OnEnable is then
        // skipped.
        bool shouldRun = activeInHierarchy && c.Enabled && go.ActiveInHierarchy;
        if (shouldRun && !c.EnabledCalled)
        {
            // Set before the callback, so a Refresh triggered from within OnEnable does not enable
            // the component twice, and can disable it if OnEnable switched its object off.
            c.EnabledCalled = true;
            Active.Add(c);
            if (!c.Started && !PendingStarts.Contains(c)) PendingStarts.Add(c);
            Guard(c, "OnEnable", static x => x.CallOnEnable());
        }
        else if (!shouldRun && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Active.Remove(c);
            Guard(c, "OnDisable", static x => x.CallOnDisable());
        }
        // Routines stop when the object goes inactive; disabling just the component leaves them
        // running.
        if (!go.ActiveInHierarchy && c.Routines.Count > 0) c.StopAllCoroutines();
    }

    public static void RunPendingStarts()
    {
        // Repeats until the queue is empty, so components enabled during a Start get their own
        // Start in the same call.
        while (PendingStarts.Count > 0)
        {
            var batch = PendingStarts.ToArray();
            PendingStarts.Clear();
            foreach (var c in batch)
            {
                // One disabled before its Start is dropped here; Refresh queues it again when it
                // is next enabled, as Started is still false.
                if (c.Started || c.Destroyed || !c.EnabledCalled) continue;
                c.Started = true;
                Guard(c, "Start", static x => x.CallStart());
            }
        }
    }

    public static void RunUpdates()
    {
        // Components enabled during the pass wait for the next one, and the flags are checked
        // again so that those disabled or destroyed by an earlier Update are skipped.
        foreach (var c in Active.ToArray())
            if (c.EnabledCalled && c.Started && !c.Destroyed) Guard(c, "Update", static x => x.CallUpdate());
    }

    public static void RunLateUpdates()
    {
        foreach (var c in Active.ToArray())
            if (c.EnabledCalled && c.Started && !c.Destroyed) Guard(c, "LateUpdate", static x => x.CallLateUpdate());
    }

    public static void Broadcast(Action<Component> call, string what)
    {
        foreach (var scene in AllScenes.ToArray())
            foreach (var root in scene.RootList.ToArray())
                foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
                    if (c.Awoken && !c.Destroyed) Guard(c, what, call);
    }

    public static void QueueDestroy(object target) => DestroyQueue.Add(target);

    public static void FlushDestroyQueue()
    {
        // Loops because OnDisable or OnDestroy may queue more. A component queued twice does no
        // harm: the second pass finds it Destroyed and returns.
        while (DestroyQueue.Count > 0)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is GameObject go) DestroyNow(go);
                else if (item is Component c) DestroyComponentNow(c);
            }
        }
    }

    public static void DestroyNow(GameObject go, bool quiet = false)
    {
        if (go.Destroyed) return;
        // Children first see OnDisable, then every component gets OnDestroy, deepest last.
        var all = go.GetComponentsInChildren<Component>(includeInactive: true);
        // A separate pass, so the whole subtree is disabled before the first OnDestroy runs.
        foreach (var c in all)
            if (c.EnabledCalled)
            {
                c.EnabledCalled = false;
                Active.Remove(c);
                if (!quiet) Guard(c, "OnDisable", static x => x.CallOnDisable());
            }
        foreach (var c in all)
        {
            c.StopAllCoroutines();
            // Components that never woke get no OnDestroy, which keeps it paired with Awake.
            if (c.Awoken && !c.Destroyed && !quiet) Guard(c, "OnDestroy", static x => x.CallOnDestroy());
            c.Destroyed = true;
            PendingStarts.Remove(c);
        }
        // Unlinks just the top object. Its children stay attached below it, which is how
        // MarkDestroyed reaches them.
        go.Detach();
        MarkDestroyed(go);
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.Destroyed = true;
        foreach (var child in go.Transform.ChildList) MarkDestroyed(child.GameObject);
    }

    public static void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Active.Remove(c);
            Guard(c, "OnDisable", static x => x.CallOnDisable());
        }
        c.StopAllCoroutines();
        if (c.Awoken) Guard(c, "OnDestroy", static x => x.CallOnDestroy());
        c.Destroyed = true;
        PendingStarts.Remove(c);
        // The object lives on, so the component must leave its list, unlike in DestroyNow, where
        // the whole object goes.
        c.GameObject.ComponentList.Remove(c);
    }

    /// <summary>Runs one lifecycle step; an exception is logged with the component's tag and never stops the loop.</summary>
    /// <remarks>The step takes the component as its argument so the per-frame calls allocate no closures.</remarks>
    public static void Guard(Component c, string step, Action<Component> action)
    {
        try { action(c); }
        catch (Exception e)
        {
            // Flags set before the step stay set, so a component whose Awake throws counts as
            // awake and can still go on to OnEnable.
            Log.Error($"{c.LogTag} {step} failed on '{c.Name}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }
}
