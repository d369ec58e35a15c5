using System.Collections.Concurrent;
using Batik.Engine.Platform;
using SkiaSharp;

namespace Batik.Engine.Rendering;

/// <summary>
/// The app's one sans family (regular and bold), measured with Skia on the same TTF files the window rasterises,
/// so text wraps identically headless and on screen. Advances scale linearly with size (no hinting).
/// </summary>
public static class FontLibrary
{
    private const float MeasureSize = 64f;
    private static readonly object Gate = new();
    private static SKTypeface? _regular, _bold;
    private static SKFont? _regularFont, _boldFont;
    private static readonly ConcurrentDictionary<(int, bool), float> Advances = new();
    private static float _ascent, _descent, _lineGap;

    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    public static string RegularPath => Locate(RegularFile);
    public static string BoldPath => Locate(BoldFile);

    private static string Locate(string file)
    {
        var shipped = Path.Combine(Application.AssetsPath, "fonts", file);
        if (File.Exists(shipped)) return shipped;
        var system = Path.Combine("/usr/share/fonts/truetype/dejavu", file);
        return File.Exists(system) ? system : shipped;
    }

    private static void EnsureLoaded()
    {
        if (_regularFont != null) return;
        lock (Gate)
        {
            if (_regularFont != null) return;
            _regular = SKTypeface.FromFile(RegularPath) ?? SKTypeface.Default;
            _bold = SKTypeface.FromFile(BoldPath) ?? SKTypeface.FromFamilyName(_regular.FamilyName, SKFontStyle.Bold);
            _boldFont = MakeFont(_bold);
            var m = MakeFont(_regular);
            m.GetFontMetrics(out var metrics);
            _ascent = -metrics.Ascent / MeasureSize;
            _descent = metrics.Descent / MeasureSize;
            _lineGap = metrics.Leading / MeasureSize;
            _regularFont = m;
        }
    }

    private static SKFont MakeFont(SKTypeface face) => new(face, MeasureSize) { Subpixel = true, Hinting = SKFontHinting.None, LinearMetrics = true };

    public static SKTypeface Typeface(bool bold) { EnsureLoaded(); return bold ? _bold! : _regular!; }

    /// <summary>Distance from the baseline to the top of the tallest glyphs, per unit of font size.</summary>
    public static float AscentPerSize { get { EnsureLoaded(); return _ascent; } }
    public static float DescentPerSize { get { EnsureLoaded(); return _descent; } }
    /// <summary>Baseline-to-baseline distance per unit of font size.</summary>
    public static float LineHeightPerSize { get { EnsureLoaded(); return _ascent + _descent + _lineGap; } }

    /// <summary>Whether the face has a glyph for the codepoint.</summary>
    public static bool HasGlyph(int codepoint, bool bold = false) { EnsureLoaded(); lock (Gate) return (bold ? _boldFont! : _regularFont!).GetGlyph(codepoint) != 0; }

    /// <summary>Horizontal advance of one codepoint at the given size.</summary>
    public static float Advance(int codepoint, bool bold, float size)
    {
        var perUnit = Advances.GetOrAdd((codepoint, bold), static key =>
        {
            EnsureLoaded();
            var font = key.Item2 ? _boldFont! : _regularFont!;
            lock (Gate)
            {
                var glyph = font.GetGlyph(key.Item1);
                if (glyph == 0) glyph = font.GetGlyph('?');
                var widths = font.GetGlyphWidths(new[] { glyph });
                return widths[0] / MeasureSize;
            }
        });
        return perUnit * size;
    }

    public static float Measure(string text, bool bold, float size)
    {
        float w = 0;
        foreach (var r in text.EnumerateRunes()) w += Advance(r.Value, bold, size);
        return w;
    }

    /// <summary>The codepoints the window preloads into its glyph atlases: Latin-1, Latin Extended-A, punctuation, arrows, checks, stars.</summary>
    public static IEnumerable<int> PreloadCodepoints()
    {
        for (int c = 32; c < 127; c++) yield return c;
        for (int c = 160; c < 384; c++) yield return c;
        for (int c = 0x2010; c <= 0x2027; c++) yield return c;
        for (int c = 0x2030; c <= 0x203A; c++) yield return c;
        yield return 0x20AC;
        yield return 0x2122;
        for (int c = 0x2190; c <= 0x2199; c++) yield return c;
        foreach (var c in new[] { 0x21D2, 0x21E8, 0x2212, 0x2605, 0x2606, 0x2610, 0x2611, 0x2612, 0x2713, 0x2714, 0x2715, 0x2716, 0x2717, 0x2718, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x25CB, 0x2665, 0x2764, 0x00D7 })
            yield return c;
    }
}
