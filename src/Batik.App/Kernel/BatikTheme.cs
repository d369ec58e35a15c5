using System.Numerics;
using Batik.Engine.Imaging;
using Batik.Engine.Platform;
using Batik.Engine.UI;

namespace Batik.App.Kernel;

/// <summary>
/// The app's look in one place: batik dye colours (sogan brown, indigo, wax cream, soga gold, mengkudu red,
/// leaf green), one sans family in four sizes, rounded panels, and a faint motif pattern for lobby screens.
/// Screens pick their accent with <see cref="WithAccent"/>.
/// </summary>
public static class BatikTheme
{
    public static readonly Color32 Sogan = Color32.FromHex("#6B3E26");
    public static readonly Color32 Indigo = Color32.FromHex("#1F2A44");
    public static readonly Color32 WaxCream = Color32.FromHex("#F3E9D2");
    public static readonly Color32 SogaGold = Color32.FromHex("#C9A227");
    public static readonly Color32 Mengkudu = Color32.FromHex("#8E2B21");
    public static readonly Color32 Leaf = Color32.FromHex("#4F6B3A");

    private static UiTheme? _default;

    public static UiTheme Default => _default ??= new UiTheme
    {
        ReferenceResolution = new Vector2(450, 800),
        Background = WaxCream,
        Surface = Color32.FromHex("#FFFAF0"),
        SurfaceAlt = Color32.FromHex("#EADCC0"),
        Ink = Indigo,
        InkMuted = Color32.FromHex("#5A6070"),
        OnDark = WaxCream,
        Accent = SogaGold,
        OnAccent = Indigo,
        Secondary = Sogan,
        Danger = Mengkudu,
        Success = Leaf,
        Border = Sogan.WithAlpha(80),
        Shadow = new Color32(40, 25, 10, 40),
        InputBackground = Color32.FromHex("#FFFDF8"),
        Placeholder = Color32.FromHex("#8C8273"),
        Selection = SogaGold.WithAlpha(110),
        Surround = Indigo,
        TitleSize = 30, HeadingSize = 23, BodySize = 18, CaptionSize = 16,
        CornerRadius = 14, Padding = 20, Spacing = 12, ButtonHeight = 52, InputHeight = 50,
        Pattern = LoadPattern(),
    };

    /// <summary>The theme with another accent for a screen's primary action.</summary>
    public static UiTheme WithAccent(Color32 accent, Color32 onAccent) => Default with { Accent = accent, OnAccent = onAccent };

    /// <summary>A catalogue motif when one ships, else a kawung tile drawn here.</summary>
    private static Picture LoadPattern()
    {
        var dir = Path.Combine(Application.AssetsPath, "catalogue", "motifs");
        if (Directory.Exists(dir))
            foreach (var file in Directory.EnumerateFiles(dir, "*.png").Order(StringComparer.Ordinal))
                if (PictureCodec.DecodeFile(file) is { } motif) return motif;
        return KawungTile(160, WaxCream);
    }

    /// <summary>
    /// The kawung motif: units of four oval petals set crosswise, tips towards a small centre dot, on a grid with a
    /// unit at each corner and one in the middle of the tile. Each petal is drawn as an outline with a seed inside.
    /// Drawn in one colour on transparency so callers tint it.
    /// </summary>
    public static Picture KawungTile(int size, Color32 ink)
    {
        var p = new Picture(size, size);
        float half = size / 2f;
        var units = new[] { new Vector2(0, 0), new Vector2(size, 0), new Vector2(0, size), new Vector2(size, size), new Vector2(half, half) };
        var petal = new Vector2(size * 0.15f, size * 0.085f);
        float reach = size * 0.175f;
        foreach (var centre in units)
            for (int k = 0; k < 4; k++)
            {
                float angle = 90 * k;
                var dir = new Vector2(MathF.Cos(angle * MathF.PI / 180), MathF.Sin(angle * MathF.PI / 180));
                PicturePainter.FillEllipse(p, centre + dir * reach, petal, ink, angle);
            }
        foreach (var centre in units)
            for (int k = 0; k < 4; k++)
            {
                float angle = 90 * k;
                var dir = new Vector2(MathF.Cos(angle * MathF.PI / 180), MathF.Sin(angle * MathF.PI / 180));
                Cut(p, centre + dir * reach, petal * new Vector2(0.72f, 0.5f), angle);
                PicturePainter.Stamp(p, (centre + dir * reach * 1.08f).X, (centre + dir * reach * 1.08f).Y, size * 0.022f, ink);
            }
        foreach (var centre in units) PicturePainter.Stamp(p, centre.X, centre.Y, size * 0.03f, ink);
        // Between the units, a small four-point star (a diamond) fills the gap.
        foreach (var gap in new[] { new Vector2(half, 0), new Vector2(0, half), new Vector2(size, half), new Vector2(half, size) })
            PicturePainter.FillEllipse(p, gap, new Vector2(size * 0.05f, size * 0.05f), ink, 45);
        return p;
    }

    private static void Cut(Picture p, Vector2 centre, Vector2 radii, float degrees)
    {
        float cos = MathF.Cos(degrees * MathF.PI / 180), sin = MathF.Sin(degrees * MathF.PI / 180);
        float r = MathF.Max(radii.X, radii.Y) + 1;
        for (int y = Math.Max(0, (int)(centre.Y - r)); y <= Math.Min(p.Height - 1, (int)(centre.Y + r)); y++)
            for (int x = Math.Max(0, (int)(centre.X - r)); x <= Math.Min(p.Width - 1, (int)(centre.X + r)); x++)
            {
                float dx = x + 0.5f - centre.X, dy = y + 0.5f - centre.Y;
                float u = (dx * cos + dy * sin) / radii.X, v = (-dx * sin + dy * cos) / radii.Y;
                if (u * u + v * v <= 1) p.Pixels[(y * p.Width + x) * 4 + 3] = 0;
            }
        p.MarkChanged();
    }
}
