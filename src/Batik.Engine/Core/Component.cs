using System.Collections;
using Batik.Engine.Routines;

namespace Batik.Engine.Core;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>. Lifecycle: Awake when created (in a scene load,
/// after the whole scene is built, so references set by the scene are there), OnEnable/OnDisable in pairs,
/// Start once before the first Update, Update/LateUpdate each frame while enabled and active, OnDestroy once.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal List<Coroutine> Routines = new();

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject?.Name ?? "";

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !Destroyed;

    /// <summary>Whether the component takes part in updates; toggling it calls OnEnable/OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Destroyed) return;
            GameObject?.RefreshComponentState(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !Destroyed && _enabled && GameObject is { ActiveInHierarchy: true };

    /// <summary>The tag used in log lines when a step of this component fails.</summary>
    public virtual string LogTag => $"[{GetType().Name}]";

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Called on a copy made by <see cref="GameObject.Instantiate"/> after references were remapped.</summary>
    protected virtual void OnCopied(Component source, CloneMap map) { }

    // The engine calls the lifecycle through these so that subclasses in any assembly override plain protected methods.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnCopied(Component source, CloneMap map) => OnCopied(source, map);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Starts a routine stepped once per frame until it ends, is stopped, or this component stops.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(this, routine);
        if (Destroyed || GameObject is not { ActiveInHierarchy: true })
        {
            Log.Warning($"{LogTag} Coroutine couldn't be started because the object '{Name}' is inactive");
            co.Finish();
            return co;
        }
        Routines.Add(co);
        World.Routines.Add(co);
        co.StepFirst();
        return co;
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine == null) return;
        routine.Finish();
        Routines.Remove(routine);
    }

    public void StopAllCoroutines()
    {
        foreach (var co in Routines.ToArray()) co.Finish();
        Routines.Clear();
    }

    internal Component CloneShallow() => (Component)MemberwiseClone();

    public override string ToString() => $"{GetType().Name} on '{Name}'";
}
