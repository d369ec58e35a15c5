using Batik.Engine.Imaging;

namespace Batik.App.Customization.Canvas;

/// <summary>
/// Gives the fully transparent pixels next to a cut-out's edge the colour of their visible neighbours. Filtering
/// blends a pixel with its neighbours' colours before their alpha counts, so transparent black around a cut-out
/// would draw a dark fringe when the layer is scaled or turned; alpha stays as it was, and with it the hit test.
/// </summary>
public static class EdgeBleed
{
    public static void Apply(Picture p, int rings = 2)
    {
        int w = p.Width, h = p.Height;
        var px = p.Pixels;
        var known = new bool[w * h];
        for (int i = 0; i < known.Length; i++) known[i] = px[i * 4 + 3] > 0;
        var ring = new List<int>();
        for (int pass = 0; pass < rings; pass++)
        {
            ring.Clear();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    if (!known[y * w + x] && FillFromNeighbours(px, known, w, h, x, y)) ring.Add(y * w + x);
            if (ring.Count == 0) break;
            foreach (int i in ring) known[i] = true;
        }
        p.MarkChanged();
    }

    private static bool FillFromNeighbours(byte[] px, bool[] known, int w, int h, int x, int y)
    {
        int r = 0, g = 0, b = 0, n = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= w || ny >= h || !known[ny * w + nx]) continue;
                int o = (ny * w + nx) * 4;
                r += px[o]; g += px[o + 1]; b += px[o + 2]; n++;
            }
        if (n == 0) return false;
        int i = (y * w + x) * 4;
        px[i] = (byte)(r / n); px[i + 1] = (byte)(g / n); px[i + 2] = (byte)(b / n);
        return true;
    }
}
