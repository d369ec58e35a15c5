using System.Numerics;

namespace Batik.Engine.Rendering;

/// <summary>A quad sized from its picture: pixels / <see cref="PixelsPerUnit"/> (times <see cref="QuadRenderer.Size"/> as a scale).</summary>
public sealed class SpriteRenderer : QuadRenderer
{
    public float PixelsPerUnit { get; set; } = 100f;

    protected override Vector2 EffectiveSize
        => Texture.IsEmpty ? Size : new Vector2(Texture.Width, Texture.Height) / PixelsPerUnit * Size;
}
