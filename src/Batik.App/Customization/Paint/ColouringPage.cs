using Batik.Engine.Imaging;

namespace Batik.App.Customization.Paint;

/// <summary>
/// The picture being coloured: a copy of the free-draw result (or sketch, or source) that the mixed paint is
/// poured into. A fill covers the area around the tapped pixel up to the drawn lines, laying the paint over what is
/// there with the paint's alpha, so watered paint stays see-through. Fills can be undone and redone.
/// </summary>
public sealed class ColouringPage
{
    /// <summary>How far (0..255 per channel) a pixel may differ from the tapped one and still be filled.</summary>
    public int Tolerance { get; set; } = 40;

    public const int HistoryLimit = 30;

    private readonly List<FillStep> _undo = new(), _redo = new();

    public Picture Picture { get; }

    public ColouringPage(Picture source) => Picture = source.Clone();

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    /// <summary>Fills the region around pixel (x, y); false when the point is outside or the paint has no colour.</summary>
    public bool Fill(int x, int y, PaintColor paint)
    {
        if (paint.A <= 0 || (uint)x >= (uint)Picture.Width || (uint)y >= (uint)Picture.Height) return false;
        var region = Region(x, y);
        var step = new FillStep(region, new uint[region.Length], new uint[region.Length]);
        var px = Picture.Pixels;
        var c = paint.ToColor32();
        float a = Math.Clamp(paint.A, 0, 1);
        for (int i = 0; i < region.Length; i++)
        {
            int o = region[i] * 4;
            step.Before[i] = BitConverter.ToUInt32(px, o);
            px[o] = Mix(px[o], c.R, a); px[o + 1] = Mix(px[o + 1], c.G, a); px[o + 2] = Mix(px[o + 2], c.B, a); px[o + 3] = 255;
            step.After[i] = BitConverter.ToUInt32(px, o);
        }
        Picture.MarkChanged();
        Push(_undo, step);
        _redo.Clear();
        return true;
    }

    public bool Undo() => Move(_undo, _redo, s => s.Before);
    public bool Redo() => Move(_redo, _undo, s => s.After);

    private bool Move(List<FillStep> from, List<FillStep> to, Func<FillStep, uint[]> values)
    {
        if (from.Count == 0) return false;
        var step = from[^1];
        from.RemoveAt(from.Count - 1);
        var v = values(step);
        for (int i = 0; i < step.Pixels.Length; i++) BitConverter.TryWriteBytes(Picture.Pixels.AsSpan(step.Pixels[i] * 4, 4), v[i]);
        Picture.MarkChanged();
        Push(to, step);
        return true;
    }

    private static void Push(List<FillStep> list, FillStep s)
    {
        list.Add(s);
        if (list.Count > HistoryLimit) list.RemoveAt(0);
    }

    private static byte Mix(byte under, byte paint, float a) => (byte)Math.Round(under + (paint - under) * a, MidpointRounding.ToEven);

    /// <summary>Pixel indices connected to the seed (four-neighbourhood) whose colour stays within the tolerance of it.</summary>
    private int[] Region(int sx, int sy)
    {
        int w = Picture.Width, h = Picture.Height;
        var px = Picture.Pixels;
        int seed = (sy * w + sx) * 4;
        byte r = px[seed], g = px[seed + 1], b = px[seed + 2];
        var seen = new bool[w * h];
        var result = new List<int>();
        var stack = new Stack<int>();
        stack.Push(sy * w + sx);
        seen[sy * w + sx] = true;
        while (stack.Count > 0)
        {
            int i = stack.Pop();
            result.Add(i);
            int x = i % w, y = i / w;
            if (x > 0) Visit(i - 1);
            if (x < w - 1) Visit(i + 1);
            if (y > 0) Visit(i - w);
            if (y < h - 1) Visit(i + w);
        }
        return result.ToArray();

        void Visit(int j)
        {
            if (seen[j]) return;
            seen[j] = true;
            int o = j * 4;
            if (Math.Abs(px[o] - r) <= Tolerance && Math.Abs(px[o + 1] - g) <= Tolerance && Math.Abs(px[o + 2] - b) <= Tolerance) stack.Push(j);
        }
    }

    private sealed record FillStep(int[] Pixels, uint[] Before, uint[] After);
}
