namespace Batik.Engine.Core;

/// <summary>
/// A named object in a scene's hierarchy carrying a transform and components.
/// Creating one while a scene is active places it at that scene's root.
/// </summary>
public sealed class GameObject
{
    private bool _activeSelf = true;
    internal readonly List<Component> ComponentList = new();
    internal bool Destroyed;
    internal bool DestroyQueued;

    public string Name { get; set; }
    public Transform Transform { get; private set; }
    public Scene? Scene { get; internal set; }

    /// <summary>Render layer (0..31) that cameras' culling masks select.</summary>
    public int Layer { get; set; }

    /// <summary>False once destroyed (by Destroy at the end of the frame, or by a scene change).</summary>
    public bool IsAlive => !Destroyed;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && !Destroyed && (Transform.ParentField?.GameObject.ActiveInHierarchy ?? true);

    public IReadOnlyList<Component> Components => ComponentList;

    public GameObject(string name = "GameObject") : this(name, new Transform()) { }

    /// <summary>Creates an object with a special transform (UI objects use a rect transform).</summary>
    public GameObject(string name, Transform transform, Transform? parent = null)
    {
        Name = name;
        Transform = transform;
        transform.GameObject = this;
        ComponentList.Add(transform);
        if (parent != null)
        {
            Scene = parent.GameObject.Scene;
            transform.ParentField = parent;
            parent.ChildList.Add(transform);
        }
        else
        {
            Scene = World.SceneForNewObjects;
            Scene?.AddRoot(this);
        }
        World.Refresh(transform);
    }

    /// <summary>Creates an object under a parent (or at the scene root), with a plain or a special transform.</summary>
    public static GameObject Create(string name, Transform? parent = null, Transform? transform = null)
        => new(name, transform ?? new Transform(), parent);

    public void SetActive(bool active)
    {
        if (_activeSelf == active || Destroyed) return;
        _activeSelf = active;
        RefreshHierarchyState();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (Destroyed) throw new InvalidOperationException($"'{Name}' has been destroyed");
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform");
        component.GameObject = this;
        ComponentList.Add(component);
        World.Refresh(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList) if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class => ComponentList.Where(c => !c.Destroyed).OfType<T>().ToList();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            var hit = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Collect(this, result, includeInactive);
        return result;

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go.ActiveInHierarchy) return;
            into.AddRange(go.GetComponents<T>());
            foreach (var c in go.Transform.ChildList) Collect(c.GameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.ParentField)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // --- hierarchy plumbing -------------------------------------------------

    internal void Detach()
    {
        if (Transform.ParentField != null)
        {
            Transform.ParentField.ChildList.Remove(Transform);
            Transform.ParentField = null;
        }
        else Scene?.RootList.Remove(this);
    }

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.ChildList) c.GameObject.MoveToScene(scene);
    }

    internal void RefreshHierarchyState()
    {
        foreach (var c in ComponentList.ToArray()) World.Refresh(c);
        foreach (var child in Transform.ChildList.ToArray()) child.GameObject.RefreshHierarchyState();
    }

    internal void RefreshComponentState(Component c) => World.Refresh(c);

    // --- creation and destruction -------------------------------------------

    /// <summary>Destroys an object (with its children) at the end of the current frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.Destroyed || obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        World.QueueDestroy(obj);
    }

    /// <summary>Destroys a component at the end of the current frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.Destroyed) return;
        if (component is Transform t) { Destroy(t.GameObject); return; }
        World.QueueDestroy(component);
    }

    /// <summary>Destroys at once: OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.Destroyed) return;
        World.DestroyNow(obj);
    }

    /// <summary>Keeps an object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        if (root.Scene == World.PersistentScene) return;
        root.Scene?.RootList.Remove(root);
        root.MoveToScene(World.PersistentScene);
        World.PersistentScene.AddRoot(root);
    }

    /// <summary>Copies a template with its children and components; references inside the template point at the copies.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
        => Instantiation.Copy(template, parent, worldPositionStays);

    public static T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        var copy = Instantiation.Copy(templateComponent.GameObject, parent, false, out var map);
        return map.Remap(templateComponent);
    }

    /// <summary>The first active object with this name in any loaded scene; a "A/B" path looks below a root.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var scene in World.AllScenes)
            foreach (var root in scene.RootList.ToArray())
            {
                if (!root.ActiveInHierarchy) continue;
                if (name.Contains('/'))
                {
                    int slash = name.IndexOf('/');
                    if (root.Name == name[..slash])
                    {
                        var t = root.Transform.Find(name[(slash + 1)..]);
                        if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                    }
                    continue;
                }
                var hit = FindActive(root, name);
                if (hit != null) return hit;
            }
        return null;
    }

    private static GameObject? FindActive(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.ChildList)
        {
            var hit = FindActive(c.GameObject, name);
            if (hit != null) return hit;
        }
        return null;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var scene in World.AllScenes)
            foreach (var root in scene.RootList.ToArray())
                result.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return result;
    }

    public override string ToString() => $"GameObject '{Name}'";
}
