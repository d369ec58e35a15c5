namespace Batik.Engine.Imaging;

/// <summary>
/// An RGBA32 picture whose pixel array runs from the bottom row up (row 0 is the bottom of the picture),
/// the convention of the engine's textures. Encoders and decoders flip at their boundary.
/// </summary>
public sealed class Picture
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, bottom row first, 4 bytes per pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped on every change so uploaders (GPU textures) know when to refresh.</summary>
    public int Version { get; private set; }

    public Picture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Picture size {width}x{height} must be positive");
        Width = width;
        Height = height;
        Pixels = new byte[checked(width * height * 4)];
    }

    public Picture(int width, int height, byte[] bottomUpRgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Picture size {width}x{height} must be positive");
        if (bottomUpRgba.Length != width * height * 4) throw new ArgumentException("Pixel array does not match the size", nameof(bottomUpRgba));
        Width = width;
        Height = height;
        Pixels = bottomUpRgba;
    }

    /// <summary>Builds a picture from rows stored top row first (as files and OpenCV hold them).</summary>
    public static Picture FromTopDown(int width, int height, ReadOnlySpan<byte> topDownRgba)
    {
        var p = new Picture(width, height);
        int stride = width * 4;
        for (int y = 0; y < height; y++)
            topDownRgba.Slice(y * stride, stride).CopyTo(p.Pixels.AsSpan((height - 1 - y) * stride, stride));
        return p;
    }

    /// <summary>Copies the pixels out with the top row first.</summary>
    public byte[] ToTopDown()
    {
        var result = new byte[Pixels.Length];
        int stride = Width * 4;
        for (int y = 0; y < Height; y++)
            Pixels.AsSpan(y * stride, stride).CopyTo(result.AsSpan((Height - 1 - y) * stride, stride));
        return result;
    }

    public static Picture Filled(int width, int height, Color32 colour)
    {
        var p = new Picture(width, height);
        p.Fill(colour);
        return p;
    }

    /// <summary>Pixel at column x and row y counted from the bottom.</summary>
    public Color32 GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        int i = Index(x, y);
        Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
        Version++;
    }

    public void Fill(Color32 c)
    {
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
        }
        Version++;
    }

    /// <summary>Call after writing <see cref="Pixels"/> directly.</summary>
    public void MarkChanged() => Version++;

    public Picture Clone() => new(Width, Height, (byte[])Pixels.Clone());

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x},{y}) outside {Width}x{Height}");
        return (y * Width + x) * 4;
    }
}
