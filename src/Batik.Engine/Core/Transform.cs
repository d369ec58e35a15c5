using System.Numerics;

namespace Batik.Engine.Core;

/// <summary>
/// Position, rotation and scale relative to the parent, and the children in sibling order.
/// World space is right-handed: x right, y up, z towards the viewer; cameras look along their local -z.
/// </summary>
public class Transform : Component
{
    internal Transform? ParentField;
    internal List<Transform> ChildList = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Transform? Parent => ParentField;
    public int ChildCount => ChildList.Count;
    public IReadOnlyList<Transform> Children => ChildList;
    public Transform GetChild(int index) => ChildList[index];
    public Transform Root => ParentField?.Root ?? this;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; OnTransformChanged(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); OnTransformChanged(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; OnTransformChanged(); } }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll), applied z, x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>Local to world.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return ParentField == null ? local : local * ParentField.LocalToWorld;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => ParentField == null ? _localPosition : Vector3.Transform(_localPosition, ParentField.LocalToWorld);
        set => LocalPosition = ParentField == null ? value : Vector3.Transform(value, ParentField.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => ParentField == null ? _localRotation : Quaternion.Concatenate(_localRotation, ParentField.Rotation);
        set => LocalRotation = ParentField == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(ParentField.Rotation));
    }

    /// <summary>Scale along the local axes as seen in world space (ignores skew).</summary>
    public Vector3 LossyScale => ParentField == null ? _localScale : _localScale * ParentField.LossyScale;

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Turns about an axis given in local space, in degrees.</summary>
    public void Rotate(Vector3 localAxis, float degrees)
        => LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.Normalize(localAxis), degrees * MathF.PI / 180f), _localRotation);

    /// <summary>Moves this transform under a new parent (or to the scene root), keeping its world pose when asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == ParentField) return;
        for (var p = parent; p != null; p = p.ParentField)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own child");
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        GameObject.Detach();
        ParentField = parent;
        if (parent != null) parent.ChildList.Add(this);
        else GameObject.Scene?.AddRoot(GameObject);
        if (parent != null && parent.GameObject.Scene != GameObject.Scene) GameObject.MoveToScene(parent.GameObject.Scene);
        if (worldPositionStays)
        {
            Position = pos; Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Safe(scale.X, ps.X), Safe(scale.Y, ps.Y), Safe(scale.Z, ps.Z));
        }
        OnParentChanged();
        GameObject.RefreshHierarchyState();
    }

    private static float Safe(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex()
    {
        if (ParentField != null) return ParentField.ChildList.IndexOf(this);
        return GameObject.Scene?.RootList.IndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        var list = ParentField?.ChildList;
        if (list != null)
        {
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else if (GameObject.Scene != null)
        {
            var roots = GameObject.Scene.RootList;
            roots.Remove(GameObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), GameObject);
        }
        OnSiblingOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a path of names separated by "/".</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            current = current?.ChildList.FirstOrDefault(c => c.GameObject.Name == part);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree (this one included) for an object name, inactive ones too.</summary>
    public Transform? FindDeep(string name)
    {
        if (GameObject.Name == name) return this;
        foreach (var c in ChildList)
        {
            var hit = c.FindDeep(name);
            if (hit != null) return hit;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.ParentField) if (p == other) return true;
        return false;
    }

    /// <summary>Hooks for layout (UI rects re-lay out when their parent or pose changes).</summary>
    protected virtual void OnTransformChanged() { }
    protected virtual void OnParentChanged() { }
    protected virtual void OnSiblingOrderChanged() { }
}
