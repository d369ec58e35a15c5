using Batik.Engine.Imaging;

namespace Batik.Engine.Rendering;

/// <summary>
/// An off-screen target of a fixed size. A camera renders into it; <see cref="ReadPixels"/> copies the pixels
/// back into a <see cref="Picture"/> (bottom row first). The active backend owns the storage: GPU in the window,
/// a CPU bitmap headless.
/// </summary>
public sealed class RenderTexture : IDisposable
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>Bumped each time something different is rendered into it.</summary>
    public int Version { get; internal set; }

    private ulong _signature;

    /// <summary>Backend storage (a GPU render texture or a CPU picture).</summary>
    internal object? BackendData;
    internal IRenderBackend? Owner;

    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size {width}x{height} must be positive");
        Width = width; Height = height;
    }

    /// <summary>Draws a list into this target (the list's size is the target's); the same content again is not redrawn.</summary>
    public void Render(DrawList list)
    {
        var signature = DrawListSignature.Of(list);
        if (Owner == RenderBackend.Current && BackendData != null && signature == _signature) return;
        RenderBackend.Current.Render(this, list);
        _signature = signature;
        Version++;
    }

    public Picture ReadPixels() => (Owner ?? RenderBackend.Current).ReadPixels(this);

    public void Dispose()
    {
        Owner?.Release(this);
        Owner = null;
        BackendData = null;
    }
}
