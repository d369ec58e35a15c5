using Batik.Engine.Imaging;

namespace Batik.Engine.Rendering;

/// <summary>What a textured draw samples: a CPU picture (uploaded on change) or an off-screen render texture.</summary>
public readonly record struct TextureSource(Picture? Picture, RenderTexture? RenderTexture)
{
    public bool IsEmpty => Picture == null && RenderTexture == null;
    public int Width => Picture?.Width ?? RenderTexture?.Width ?? 0;
    public int Height => Picture?.Height ?? RenderTexture?.Height ?? 0;
    public static implicit operator TextureSource(Picture? p) => new(p, null);
    public static implicit operator TextureSource(RenderTexture? r) => new(null, r);
}
