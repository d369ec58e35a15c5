using System.Numerics;
using System.Runtime.CompilerServices;
using Batik.Engine.Imaging;

namespace Batik.Engine.Rendering;

/// <summary>
/// A 64-bit fingerprint of what a draw list shows: every command's geometry, colours, glyphs, and the identity and
/// version of each texture. Two lists with the same signature draw the same pixels, so a frame that matches the
/// one on the screen need not be drawn again.
/// </summary>
public static class DrawListSignature
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    public static ulong Of(DrawList list)
    {
        ulong h = Offset;
        Mix(ref h, list.Width); Mix(ref h, list.Height);
        foreach (var c in list.Commands) MixCommand(ref h, c);
        return h;
    }

    private static void MixCommand(ref ulong h, in DrawCommand c)
    {
        Mix(ref h, (int)c.Kind);
        var m = c.Matrix;
        Mix(ref h, m.M11); Mix(ref h, m.M12); Mix(ref h, m.M21); Mix(ref h, m.M22); Mix(ref h, m.M31); Mix(ref h, m.M32);
        Mix(ref h, c.Rect); Mix(ref h, c.Uv); Mix(ref h, c.Clip);
        Mix(ref h, c.Color); Mix(ref h, c.Radius); Mix(ref h, c.Border); Mix(ref h, c.Width);
        MixTexture(ref h, c.Texture);
        if (c.Text != null) foreach (var run in c.Text) MixRun(ref h, run);
        if (c.Points != null) foreach (var p in c.Points) Mix(ref h, p);
        if (c.Uvs != null) foreach (var p in c.Uvs) Mix(ref h, p);
    }

    private static void MixTexture(ref ulong h, TextureSource t)
    {
        if (t.Picture != null) { Mix(ref h, RuntimeHelpers.GetHashCode(t.Picture)); Mix(ref h, t.Picture.Version); }
        if (t.RenderTexture != null) { Mix(ref h, RuntimeHelpers.GetHashCode(t.RenderTexture)); Mix(ref h, t.RenderTexture.Version); }
    }

    private static void MixRun(ref ulong h, GlyphRun run)
    {
        Mix(ref h, run.Baseline); Mix(ref h, run.Size); Mix(ref h, run.Bold ? 1 : 0); Mix(ref h, run.Color); Mix(ref h, run.Ascent);
        foreach (var cp in run.Codepoints) Mix(ref h, cp);
        foreach (var x in run.X) Mix(ref h, x);
    }

    private static void Mix(ref ulong h, Rect r) { Mix(ref h, r.X); Mix(ref h, r.Y); Mix(ref h, r.Width); Mix(ref h, r.Height); }
    private static void Mix(ref ulong h, Vector2 v) { Mix(ref h, v.X); Mix(ref h, v.Y); }
    private static void Mix(ref ulong h, Color32 c) => Mix(ref h, c.R | c.G << 8 | c.B << 16 | c.A << 24);
    private static void Mix(ref ulong h, float f) => Mix(ref h, BitConverter.SingleToInt32Bits(f));

    private static void Mix(ref ulong h, int v)
    {
        h = (h ^ (uint)v) * Prime;
        h ^= h >> 29;
    }
}
