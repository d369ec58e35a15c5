/*
 * Builds a copy in two passes. CopyTree first creates new objects with shallow component clones,
 * recording source and copy in the map and in a list of pairs; RemapFields then uses the finished
 * map to redirect fields that still point into the template. Lifecycle calls are suspended
 * meanwhile, so no Awake sees a half-wired copy. When the suspension ends, Copy refreshes the new
 * tree, which lets it wake unless an outer suspension is still running.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Batik.Engine.Core;

/// <summary>Deep copies of template objects, remapping references that point inside the template.</summary>
internal static class Instantiation
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Copy(GameObject template, Transform? parent, bool worldPositionStays)
        => Copy(template, parent, worldPositionStays, out _);

    public static GameObject Copy(GameObject template, Transform? parent, bool worldPositionStays, out CloneMap map)
    {
        map = new CloneMap();
        var pairs = new List<(Component Source, Component Copy)>();
        GameObject root;
        using (World.SuspendLifecycle())
        {
            // With no parent given, the root first lands in the scene for new objects; SetParent
            // below moves it once its fields are remapped.
            root = CopyTree(template, null, map, pairs);
            root.Name = template.Name + "(Clone)";
            // Needs the finished map, because a component may refer to a sibling or child that was
            // cloned after it.
            foreach (var (_, copy) in pairs) RemapFields(copy, map);
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays);
            foreach (var (source, copy) in pairs) copy.CallOnCopied(source, map);
        }
        // Must follow the using block, since Refresh returns at once while suspended. During a
        // scene build the outer suspension still holds, and the refresh at the end of LoadNow does
        // the waking.
        root.RefreshHierarchyState();
        return root;
    }

    private static GameObject CopyTree(GameObject source, Transform? parent, CloneMap map, List<(Component, Component)> pairs)
    {
        var st = source.Transform;
        var t = (Transform)st.CloneShallow();
        ResetComponent(t);
        t.ParentField = null;
        // The shallow clone still holds the template's child list; without a new one, adding the
        // copied children would change the template.
        t.ChildList = new List<Transform>();
        var go = new GameObject(source.Name, t, parent) { Layer = source.Layer };
        if (!source.ActiveSelf) go.SetActive(false);
        map.Add(source, go);
        map.Add(st, t);
        pairs.Add((st, t));
        foreach (var c in source.ComponentList)
        {
            if (c is Transform || c.Destroyed) continue;
            var copy = c.CloneShallow();
            ResetComponent(copy);
            copy.GameObject = go;
            go.ComponentList.Add(copy);
            map.Add(c, copy);
            pairs.Add((c, copy));
        }
        foreach (var child in st.ChildList.ToArray()) CopyTree(child.GameObject, t, map, pairs);
        return go;
    }

    private static void ResetComponent(Component c)
    {
        // The clone carries the template's lifecycle flags; left set, a copy of an awake template
        // would skip Awake and Start.
        c.Awoken = false; c.Started = false; c.EnabledCalled = false; c.Destroyed = false;
        c.Routines = new List<Routines.Coroutine>();
    }

    private static void RemapFields(Component copy, CloneMap map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value == null) continue;
            var replaced = RemapValue(value, f.FieldType, map);
            // Unchanged values, boxed value types among them, come back as the same reference and
            // need no write.
            if (!ReferenceEquals(replaced, value)) f.SetValue(copy, replaced);
        }
    }

    private static object? RemapValue(object value, Type declared, CloneMap map)
    {
        switch (value)
        {
            case GameObject or Component:
                return map.Remap(value);
            case EngineEvent:
                return new EngineEvent();
            case string:
                return value;
        }
        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(EngineEvent<>))
            return Activator.CreateInstance(type);
        if (type.IsArray && value is Array arr)
        {
            // Cloned so that writing to the copy's array leaves the template's alone; elements
            // other than objects and components carry over as they are.
            var copy = (Array)arr.Clone();
            for (int i = 0; i < copy.Length; i++)
                if (copy.GetValue(i) is { } item and (GameObject or Component)) copy.SetValue(map.Remap(item), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && value is IList list)
        {
            // Each copy gets its own list so that adding to one does not change the template.
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) copy.Add(item is GameObject or Component ? map.Remap(item) : item);
            return copy;
        }
        // Other reference types, a dictionary for instance, stay shared with the template, and
        // references inside them are not remapped.
        return value;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        // GetFields leaves out private fields of base classes, so each level is read separately:
        // for B : A : Component, B's fields and then A's. Transform's ParentField and ChildList
        // are skipped because CopyTree has already linked them.
        for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
            fields.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !(cur == typeof(Transform) && (f.Name == nameof(Transform.ParentField) || f.Name == nameof(Transform.ChildList)))));
        return fields.ToArray();
    });
}
