using Batik.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Batik.Engine.Raylib;

/// <summary>
/// One texture holding the glyphs of every face and pixel size in use, plus a white block that raylib's shapes
/// sample: text and panels then share a texture, so a screen draws in a handful of draw calls instead of one per
/// label. Rebuilt when a new size or codepoint appears (a few times while screens first show).
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public readonly record struct Glyph(float X, float Y, float W, float H, float OffsetX, float OffsetY);

    public sealed class Page
    {
        public required int Px;
        public readonly Dictionary<int, Glyph> Glyphs = new();
    }

    private const int Width = 2048;
    private const int Pad = 2;
    private readonly Dictionary<(bool, int), Page> _pages = new();
    private readonly HashSet<(bool, int)> _wanted = new();
    private readonly Func<IReadOnlyCollection<int>> _codepoints;
    private readonly Dictionary<bool, byte[]> _files = new();
    private Texture2D _texture;
    private bool _hasTexture;

    public GlyphAtlas(Func<IReadOnlyCollection<int>> codepoints) => _codepoints = codepoints;

    public Texture2D Texture => _texture;
    public int TextureHeight { get; private set; } = 1;
    public int TextureWidth => Width;

    /// <summary>The page for a face and size, building the atlas again when it is new.</summary>
    public Page Get(bool bold, int px)
    {
        if (_pages.TryGetValue((bold, px), out var page)) return page;
        _wanted.Add((bold, px));
        Rebuild();
        return _pages[(bold, px)];
    }

    /// <summary>Rebuilds with the current codepoint set (call between frames after new codepoints were seen).</summary>
    public void Rebuild()
    {
        Rlgl.DrawRenderBatchActive();
        var cps = _codepoints().ToArray();
        var glyphImages = new List<(Page Page, int Cp, int W, int H, float Ox, float Oy, byte[] Alpha)>();
        _pages.Clear();
        foreach (var (bold, px) in _wanted)
        {
            var page = new Page { Px = px };
            _pages[(bold, px)] = page;
            var file = _files.TryGetValue(bold, out var f) ? f : _files[bold] = File.ReadAllBytes(bold ? FontLibrary.BoldPath : FontLibrary.RegularPath);
            GlyphInfo* glyphs;
            // raylib warns about every glyph taller than the nominal size (accented capitals); that is expected here.
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            fixed (byte* data = file)
            fixed (int* c = cps)
                glyphs = RL.LoadFontData(data, file.Length, px, c, cps.Length, FontType.Default);
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            if (glyphs == null) continue;
            for (int i = 0; i < cps.Length; i++)
            {
                var g = glyphs[i];
                var img = g.Image;
                var alpha = new byte[Math.Max(0, img.Width * img.Height)];
                if (img.Data != null && alpha.Length > 0) new ReadOnlySpan<byte>(img.Data, alpha.Length).CopyTo(alpha);
                glyphImages.Add((page, g.Value, img.Width, img.Height, g.OffsetX, g.OffsetY, alpha));
            }
            RL.UnloadFontData(glyphs, cps.Length);
        }

        // Shelf packing, tallest first; the white block sits at the top left.
        glyphImages.Sort((a, b) => b.H.CompareTo(a.H));
        int x = 8, y = 0, shelf = 8;
        var placed = new List<(int X, int Y, int Index)>();
        for (int i = 0; i < glyphImages.Count; i++)
        {
            var g = glyphImages[i];
            int w = g.W + 2 * Pad, h = g.H + 2 * Pad;
            if (x + w > Width) { y += shelf; x = 0; shelf = 0; }
            placed.Add((x, y, i));
            x += w;
            shelf = Math.Max(shelf, h);
        }
        int height = 1;
        while (height < y + shelf) height *= 2;
        var pixels = new byte[Width * height * 4];
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = 255; pixels[i + 1] = 255; pixels[i + 2] = 255; }
        for (int by = 0; by < 8; by++)
            for (int bx = 0; bx < 8; bx++) pixels[(by * Width + bx) * 4 + 3] = 255;
        foreach (var (px0, py0, index) in placed)
        {
            var g = glyphImages[index];
            for (int gy = 0; gy < g.H; gy++)
                for (int gx = 0; gx < g.W; gx++)
                    pixels[((py0 + Pad + gy) * Width + px0 + Pad + gx) * 4 + 3] = g.Alpha[gy * g.W + gx];
            g.Page.Glyphs.TryAdd(g.Cp, new Glyph(px0 + Pad, py0 + Pad, g.W, g.H, g.Ox, g.Oy));
        }

        if (_hasTexture) RL.UnloadTexture(_texture);
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = Width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _texture = RL.LoadTextureFromImage(image);
        }
        _hasTexture = true;
        TextureHeight = height;
        RL.SetTextureFilter(_texture, TextureFilter.Bilinear);
        RL.SetShapesTexture(_texture, new Rectangle(2, 2, 4, 4));
    }

    public void Dispose()
    {
        if (_hasTexture) RL.UnloadTexture(_texture);
        _hasTexture = false;
    }
}
