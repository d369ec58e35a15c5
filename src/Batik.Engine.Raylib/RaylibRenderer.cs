/*
 * Turns draw lists into raylib and rlgl calls, for the screen or for off-screen targets.
 * WindowHost calls BeginFrame first, to free dead textures and refresh the glyph atlas, then has
 * the targets rendered and, if the picture changed, calls DrawScreen between BeginDrawing and
 * EndDrawing. Render and DrawScreen both end in Execute, which walks the commands in order and
 * hands each to the draw method for its kind. Those methods share the picture texture cache and
 * the glyph atlas, so codepoints met while drawing text decide what the next BeginFrame rebuilds.
 * Everything here needs the window's GL context to exist.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rect = Batik.Engine.Rendering.Rect;

namespace Batik.Engine.Raylib;

/// <summary>
/// Draws the engine's draw lists with raylib: each command under its own matrix, glyphs where the engine's
/// layout put them, textures cached per picture (re-uploaded when its version changes), glyph atlases per face
/// and pixel size holding every codepoint seen so far.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    /// <summary>
    /// Holds its picture only weakly: _textures keeps entries alive, so a strong reference would
    /// stop the picture from being collected and its texture from being freed in BeginFrame. Repeat
    /// mirrors the texture's current wrap mode; false matches the Clamp set at creation.
    /// </summary>
    private sealed class TextureEntry
    {
        public required WeakReference<Picture> Picture;
        public Texture2D Texture;
        public int Version;
        public bool Repeat;
    }

    private readonly ConditionalWeakTable<Picture, TextureEntry> _byPicture = new();
    /// <summary>
    /// The same entries as _byPicture, kept in a list because the weak table drops an entry with
    /// its picture, while the GL texture still has to be unloaded by hand.
    /// </summary>
    private readonly List<TextureEntry> _textures = new();
    private readonly HashSet<int> _codepoints = new(FontLibrary.PreloadCodepoints());
    /// <summary>
    /// Set when DrawText meets a new codepoint; the rebuild waits for BeginFrame so the atlas is
    /// not replaced in the middle of a frame's text.
    /// </summary>
    private bool _atlasStale;
    private readonly float _emToRaylib;
    private readonly GlyphAtlas _atlas;

    /// <summary>
    /// The initialiser runs before the constructor body and queries GL, so the window must be open
    /// before a renderer is constructed.
    /// </summary>
    public int MaxTextureSize { get; } = QueryMaxTextureSize();

    public RaylibRenderer()
    {
        // raylib sizes fonts by ascender-to-descender height, Skia by the em: convert so glyphs match the layout.
        _emToRaylib = FontLibrary.AscentPerSize + FontLibrary.DescentPerSize;
        _atlas = new GlyphAtlas(() => _codepoints);
        _atlas.Get(false, 24);
    }

    private const int GlMaxTextureSize = 0x0D33;

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static extern void GlGetIntegerv(int name, out int value);

    // raylib keeps the limit to itself; the GL context it made is current on this thread, so ask GL directly.
    private static int QueryMaxTextureSize()
    {
        try
        {
            GlGetIntegerv(GlMaxTextureSize, out int size);
            return size > 0 ? size : 4096;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 4096;
        }
    }

    /// <summary>Once per frame: drops textures of collected pictures and rebuilds atlases that lack new codepoints.</summary>
    public void BeginFrame()
    {
        // Runs backwards so that RemoveAt shifts only entries already checked.
        for (int i = _textures.Count - 1; i >= 0; i--)
            if (!_textures[i].Picture.TryGetTarget(out _))
            {
                RL.UnloadTexture(_textures[i].Texture);
                _textures.RemoveAt(i);
            }
        if (_atlasStale)
        {
            _atlas.Rebuild();
            _atlasStale = false;
        }
    }

    public void DrawScreen(DrawList list) => Execute(list, list.Width, list.Height);

    public void Render(RenderTexture target, DrawList list)
    {
        // Creates the GPU target on first use, after a Release, or when another backend owned it;
        // that owner frees its own data first, before BackendData is overwritten.
        if (target.Owner != this || target.BackendData is not RenderTexture2D rt)
        {
            target.Owner?.Release(target);
            rt = RL.LoadRenderTexture(target.Width, target.Height);
            target.BackendData = rt;
            target.Owner = this;
        }
        RL.BeginTextureMode(rt);
        Execute(list, target.Width, target.Height);
        RL.EndTextureMode();
    }

    public Picture ReadPixels(RenderTexture target)
    {
        // A target this renderer has not drawn has no pixels to read, so the caller gets a new
        // picture of the same size.
        if (target.Owner != this || target.BackendData is not RenderTexture2D rt) return new Picture(target.Width, target.Height);
        var image = RL.LoadImageFromTexture(rt.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // GL textures hold the bottom row first, as pictures do.
            var bytes = new byte[target.Width * target.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new Picture(target.Width, target.Height, bytes);
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>
    /// Owner stays set, but clearing BackendData makes a second Release harmless and makes the next
    /// Render allocate again.
    /// </summary>
    public void Release(RenderTexture target)
    {
        if (target.BackendData is RenderTexture2D rt) RL.UnloadRenderTexture(rt);
        target.BackendData = null;
    }

    private static Color C(Color32 c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Matrix3x2 keeps its translation in the third row, which becomes the fourth row here. Read in
    /// memory order, that puts a move by (10, 20) at floats 12 and 13, where rlgl's column-major
    /// matrices expect it, so PushMatrix can pass the struct without transposing.
    /// </summary>
    private static Matrix4x4 To4(in Matrix3x2 m) => new(m.M11, m.M12, 0, 0, m.M21, m.M22, 0, 0, 0, 0, 1, 0, m.M31, m.M32, 0, 1);

    private static void PushMatrix(in Matrix3x2 m)
    {
        Rlgl.PushMatrix();
        var m4 = To4(m);
        Rlgl.MultMatrixf((float*)&m4);
    }

    private void Execute(DrawList list, int width, int height)
    {
        // A mirroring matrix reverses the winding of a quad, and culling would then drop it.
        Rlgl.DisableBackfaceCulling();
        foreach (var cmd in list.Commands)
        {
            switch (cmd.Kind)
            {
                case DrawKind.Clear:
                    // ClearBackground takes no rectangle, so it serves only when the command
                    // covers the whole target; a smaller area is filled as a plain rectangle.
                    if (cmd.Rect.X <= 0 && cmd.Rect.Y <= 0 && cmd.Rect.Width >= width && cmd.Rect.Height >= height) RL.ClearBackground(C(cmd.Color));
                    else RL.DrawRectangleRec(new Rectangle(cmd.Rect.X, cmd.Rect.Y, cmd.Rect.Width, cmd.Rect.Height), C(cmd.Color));
                    break;
                case DrawKind.Rect:
                    DrawRect(cmd);
                    break;
                case DrawKind.Texture:
                    DrawTexture(cmd);
                    break;
                case DrawKind.Text:
                    DrawText(cmd);
                    break;
                case DrawKind.Line:
                    DrawLine(cmd);
                    break;
                case DrawKind.Mesh:
                    DrawMesh(cmd);
                    break;
                case DrawKind.PushClip:
                case DrawKind.PopClip:
                    // Each command carries the clip to apply from here on, and BeginScissorMode
                    // replaces the previous one, so no stack is kept. A pop back to the full
                    // target switches scissoring off instead.
                    var c = cmd.Clip;
                    if (cmd.Kind == DrawKind.PopClip && c.X <= 0 && c.Y <= 0 && c.Width >= width && c.Height >= height) RL.EndScissorMode();
                    else RL.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                    break;
            }
        }
        // Keeps a clip left open by the list from cutting whatever is drawn next.
        RL.EndScissorMode();
    }

    private static void DrawRect(in DrawCommand cmd)
    {
        PushMatrix(cmd.Matrix);
        var r = cmd.Rect;
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        float minSide = MathF.Min(r.Width, r.Height);
        // raylib wants roundness as a fraction of half the shorter side. A 100 by 40 rectangle
        // with radius 10 gives 2 * 10 / 40 = 0.5; radius 30 would give 1.5 and is clamped to 1.
        float roundness = cmd.Radius > 0 && minSide > 0 ? Math.Clamp(2 * cmd.Radius / minSide, 0, 1) : 0;
        var mm = cmd.Matrix;
        // The square root of the determinant is the matrix's average scale, so corner detail
        // follows the size on screen: radius 10 at scale 2 is 20 pixels, hence 8 segments.
        float radiusPx = cmd.Radius * MathF.Sqrt(MathF.Abs(mm.M11 * mm.M22 - mm.M12 * mm.M21));
        int segments = Math.Clamp((int)MathF.Ceiling(radiusPx / 2.5f), 2, 10);
        if (cmd.Border > 0)
        {
            if (roundness > 0)
            {
                // Moves the outline in by half the border and shortens the radius by the same
                // amount, which leaves the corner centres in place. With border 4 and radius 10
                // the arc starts 2 further in with radius 8, still centred 10 from each edge.
                var inset = new Rectangle(r.X + cmd.Border / 2, r.Y + cmd.Border / 2, r.Width - cmd.Border, r.Height - cmd.Border);
                float innerMin = MathF.Min(inset.Width, inset.Height);
                float rr = innerMin > 0 ? Math.Clamp(2 * MathF.Max(0, cmd.Radius - cmd.Border / 2) / innerMin, 0, 1) : 0;
                RL.DrawRectangleRoundedLinesEx(inset, rr, segments, cmd.Border, C(cmd.Color));
            }
            else RL.DrawRectangleLinesEx(rec, cmd.Border, C(cmd.Color));
        }
        else if (roundness > 0) RL.DrawRectangleRounded(rec, roundness, segments, C(cmd.Color));
        else RL.DrawRectangleRec(rec, C(cmd.Color));
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Second result of TextureOf: the cache entry behind the texture it returned, or null for a
    /// render texture or no texture. DrawTexture needs it to track the wrap mode.
    /// </summary>
    private TextureEntry? _lastEntry;

    /// <summary>
    /// Returns null when there is nothing to sample: no picture, or a render texture this renderer
    /// has not drawn. DrawTexture then skips the command, while DrawMesh falls back to plain
    /// colour.
    /// </summary>
    private Texture2D? TextureOf(TextureSource source)
    {
        _lastEntry = null;
        if (source.RenderTexture is { } rtex)
            return rtex.Owner == this && rtex.BackendData is RenderTexture2D rt ? rt.Texture : null;
        var pic = source.Picture;
        if (pic == null) return null;
        if (!_byPicture.TryGetValue(pic, out var entry))
        {
            entry = new TextureEntry { Picture = new WeakReference<Picture>(pic), Version = pic.Version };
            // The pixels are pinned only for the upload, which copies them to the GPU. The Image
            // merely borrows the picture's memory, so it must not be unloaded.
            fixed (byte* p = pic.Pixels)
            {
                var image = new Image { Data = p, Width = pic.Width, Height = pic.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                entry.Texture = RL.LoadTextureFromImage(image);
            }
            RL.SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(entry.Texture, TextureWrap.Clamp);
            _byPicture.Add(pic, entry);
            _textures.Add(entry);
        }
        else if (entry.Version != pic.Version)
        {
            // Writes into the existing texture at the size it was created with, so a picture must
            // keep its width and height between versions.
            fixed (byte* p = pic.Pixels) RL.UpdateTexture(entry.Texture, p);
            entry.Version = pic.Version;
        }
        _lastEntry = entry;
        return entry.Texture;
    }

    private void DrawTexture(in DrawCommand cmd)
    {
        var tex = TextureOf(cmd.Texture);
        if (tex == null) return;
        PushMatrix(cmd.Matrix);
        var r = cmd.Rect; var uv = cmd.Uv;
        // Tiling needs repeat; everything else clamps so edges do not bleed in from the far side.
        bool tiled = uv.XMin < 0 || uv.YMin < 0 || uv.XMax > 1 || uv.YMax > 1;
        // The wrap mode is texture state read when the batch is drawn: switch it only when it changes.
        if (_lastEntry != null && _lastEntry.Repeat != tiled)
        {
            Rlgl.DrawRenderBatchActive();
            RL.SetTextureWrap(tex.Value, tiled ? TextureWrap.Repeat : TextureWrap.Clamp);
            _lastEntry.Repeat = tiled;
        }
        Rlgl.SetTexture(tex.Value.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(cmd.Color.R, cmd.Color.G, cmd.Color.B, cmd.Color.A);
        // Texture t runs up from the bottom row, like the uv window's v.
        Rlgl.TexCoord2f(uv.XMin, uv.YMax); Rlgl.Vertex2f(r.XMin, r.YMin);
        Rlgl.TexCoord2f(uv.XMin, uv.YMin); Rlgl.Vertex2f(r.XMin, r.YMax);
        Rlgl.TexCoord2f(uv.XMax, uv.YMin); Rlgl.Vertex2f(r.XMax, r.YMax);
        Rlgl.TexCoord2f(uv.XMax, uv.YMax); Rlgl.Vertex2f(r.XMax, r.YMin);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Rounds a pixel size down to a coarser step as it grows, so that smoothly scaled text does
    /// not ask for a page per size: 31 becomes 30, 51 becomes 48, 101 becomes 96. Results stay
    /// between 6 and 256.
    /// </summary>
    private static int Bucket(float px)
    {
        int p = (int)MathF.Round(px);
        if (p <= 24) return Math.Max(6, p);
        if (p <= 48) return p / 2 * 2;
        if (p <= 96) return p / 4 * 4;
        return Math.Min(256, p / 8 * 8);
    }

    private void DrawText(in DrawCommand cmd)
    {
        var m = cmd.Matrix;
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        PushMatrix(m);
        float tw = _atlas.TextureWidth;
        foreach (var run in cmd.Text!)
        {
            // Only codepoints the font has are recorded; one it lacks would otherwise trigger a
            // rebuild that could not supply it.
            foreach (var cp in run.Codepoints)
                if (!_codepoints.Contains(cp) && FontLibrary.HasGlyph(cp, run.Bold)) { _codepoints.Add(cp); _atlasStale = true; }
            float rlSize = run.Size * _emToRaylib;
            // The page is picked by size on screen, then k brings its glyphs back to local units.
            // With rlSize 20 and scale 2 the page is 40 and k is 0.5; the matrix doubles that
            // again, so one texel lands on one pixel.
            var page = _atlas.Get(run.Bold, Bucket(rlSize * scale));
            // Height is read after Get, so it already accounts for a page that call may have
            // added.
            float th = _atlas.TextureHeight;
            float k = rlSize / page.Px;
            float top = run.Baseline - run.Ascent;
            Rlgl.SetTexture(_atlas.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(run.Color.R, run.Color.G, run.Color.B, run.Color.A);
            for (int i = 0; i < run.Codepoints.Length; i++)
            {
                int cp = run.Codepoints[i];
                // Spaces draw nothing, and a glyph missing from the page shows as '?' if the page
                // has one. Skipping is harmless to the rest of the run because every glyph has its
                // own X.
                if (cp == ' ' || !page.Glyphs.TryGetValue(cp, out var g))
                    if (cp == ' ' || !page.Glyphs.TryGetValue('?', out g)) continue;
                if (g.W <= 0 || g.H <= 0) continue;
                // Placed as raylib places a glyph: pen x plus its offset, line top plus its offset, padding included.
                const float pad = 1;
                float x0 = run.X[i] + (g.OffsetX - pad) * k, y0 = top + (g.OffsetY - pad) * k;
                float x1 = x0 + (g.W + 2 * pad) * k, y1 = y0 + (g.H + 2 * pad) * k;
                float u0 = (g.X - pad) / tw, v0 = (g.Y - pad) / th, u1 = (g.X + g.W + pad) / tw, v1 = (g.Y + g.H + pad) / th;
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.PopMatrix();
    }

    private static void DrawLine(in DrawCommand cmd)
    {
        var pts = cmd.Points!;
        var colour = C(cmd.Color);
        // Points go to raylib without cmd.Matrix, so they must already be in target coordinates,
        // and there must be at least one. The circles below round the ends and fill the gaps at
        // the joints.
        fixed (Vector2* p = pts) RL.DrawSplineLinear(p, pts.Length, cmd.Width, colour);
        RL.DrawCircleV(pts[0], cmd.Width / 2, colour);
        RL.DrawCircleV(pts[^1], cmd.Width / 2, colour);
        for (int i = 1; i < pts.Length - 1; i++) RL.DrawCircleV(pts[i], cmd.Width / 2, colour);
    }

    private void DrawMesh(in DrawCommand cmd)
    {
        var tex = cmd.Texture.IsEmpty ? null : TextureOf(cmd.Texture);
        var pts = cmd.Points!; var uvs = cmd.Uvs!;
        // rlBegin resets the texture when the draw mode changes, so triangles go out as quads with a doubled corner.
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(cmd.Color.R, cmd.Color.G, cmd.Color.B, cmd.Color.A);
        // Each triangle is sent as corners 0, 1, 2, 2. One or two points left over at the end are
        // ignored: of 8 points, the last 2 draw nothing.
        for (int i = 0; i + 2 < pts.Length; i += 3)
            for (int k = 0; k < 4; k++)
            {
                int j = i + Math.Min(k, 2);
                Rlgl.TexCoord2f(uvs[j].X, uvs[j].Y);
                Rlgl.Vertex2f(pts[j].X, pts[j].Y);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Has to run before the window closes, since unloading needs the GL context; WindowHost keeps
    /// that order. Render targets are freed through Release, not here.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _textures) RL.UnloadTexture(t.Texture);
        _textures.Clear();
        _atlas.Dispose();
    }
}
