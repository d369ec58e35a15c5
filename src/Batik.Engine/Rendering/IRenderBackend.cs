using Batik.Engine.Imaging;

namespace Batik.Engine.Rendering;

/// <summary>
/// What draws a <see cref="DrawList"/>: the window's GPU backend or the software one. Both follow the same
/// contract: target pixels with the origin at the top left, uv v up from the picture's bottom row, read-back
/// bottom row first.
/// </summary>
public interface IRenderBackend
{
    void Render(RenderTexture target, DrawList list);
    Picture ReadPixels(RenderTexture target);
    void Release(RenderTexture target);

    /// <summary>Longest side, in pixels, of a texture the backend can hold.</summary>
    int MaxTextureSize => 16384;
}
