/*
 * Draws the two eye icons in code on first use and keeps them in static fields, so later reads
 * share the same Picture and painting on one would change it for each user of the icon.
 */
using System.Numerics;
using Batik.App.Kernel;
using Batik.Engine.Imaging;

namespace Batik.App.Shell;

/// <summary>Small pictures the lobby draws itself: the eye icons of the password toggles.</summary>
public static class LobbyPictures
{
    private static Picture? _eyeOpen, _eyeClosed;

    public static Picture EyeOpen => _eyeOpen ??= Eye(BatikTheme.Sogan, slashed: false);
    public static Picture EyeClosed => _eyeClosed ??= Eye(BatikTheme.Sogan, slashed: true);

    /// <summary>An almond outline with an iris; the hidden-password icon is crossed out.</summary>
    private static Picture Eye(Color32 ink, bool slashed)
    {
        const int size = 64;
        var p = new Picture(size, size);
        var c = new Vector2(size / 2f, size / 2f);
        for (int i = 0; i <= 48; i++)
        {
            // Halfway, at i = 24, t is 0.5, x is 32 and the bulge is 15, so the lids pass 17 and
            // 47; at both ends the bulge is about 0 and they meet at x = 8 and 56.
            float t = i / 48f;
            float x = 8 + t * (size - 16);
            float bulge = MathF.Sin(t * MathF.PI) * 15;
            PicturePainter.Stamp(p, x, c.Y + bulge, 2.6f, ink, markChanged: false);
            PicturePainter.Stamp(p, x, c.Y - bulge, 2.6f, ink, markChanged: false);
        }
        PicturePainter.Stamp(p, c.X, c.Y, 9, ink, markChanged: false);
        PicturePainter.Stamp(p, c.X + 3, c.Y + 3, 2.5f, BatikTheme.WaxCream, markChanged: false);
        if (slashed) PicturePainter.Line(p, new Vector2(12, 10), new Vector2(size - 12, size - 10), 3.2f, BatikTheme.Mengkudu);
        // The stamps skip their own change mark, so the finished picture is marked here.
        p.MarkChanged();
        return p;
    }
}
