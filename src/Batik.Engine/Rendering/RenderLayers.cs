using Batik.Engine.Core;

namespace Batik.Engine.Rendering;

/// <summary>Layer numbers the app's cameras split content by, and helpers to set them on a subtree.</summary>
public static class RenderLayers
{
    public const int Default = 0;
    public const int UI = 5;

    public static int Mask(params int[] layers) => layers.Aggregate(0, (m, l) => m | (1 << l));

    public static void SetLayerRecursively(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var c in go.Transform.Children) SetLayerRecursively(c.GameObject, layer);
    }
}
