using Batik.Engine.Core;

namespace Batik.Engine.Rendering;

/// <summary>Base of things cameras draw in the world (quads, sprites, lines, world text).</summary>
public abstract class Renderer : Component
{
    internal static readonly List<Renderer> Live = new();

    /// <summary>Drawn later (on top) when higher; equal orders draw far to near.</summary>
    public int SortingOrder { get; set; }

    protected override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected override void OnDisable() => Live.Remove(this);
    protected override void OnDestroy() => Live.Remove(this);

    /// <summary>A point to sort by depth.</summary>
    protected internal virtual System.Numerics.Vector3 SortPoint => Transform.Position;

    protected internal abstract void Emit(Camera camera, DrawList list);
}
