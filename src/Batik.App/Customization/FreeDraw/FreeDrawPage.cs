using System.Numerics;
using Batik.Engine.Imaging;

namespace Batik.App.Customization.FreeDraw;

/// <summary>
/// The picture being drawn on and the three tools that change it: a tapered LINE, evenly spaced DOTS and an
/// ERASER that restores the picture underneath (the sketch). Black ink of the brush's opacity is laid over what is
/// there in hard-edged discs. Each finished stroke is one undo step.
/// </summary>
public sealed class FreeDrawPage
{
    public const int HistoryLimit = 40;

    private readonly byte[] _base;
    private readonly List<LineStrokePoint> _linePoints = new();
    private readonly List<StrokeStep> _undo = new(), _redo = new();
    private byte[]? _beforeStroke;
    private int _dirtyX0, _dirtyY0, _dirtyX1 = -1, _dirtyY1 = -1;
    private Vector2 _lastPixel;
    private float _lastPressure = 1, _distanceSinceDot, _lineStrokeDistance;

    /// <summary>The working picture; its pixels change in place and <see cref="Flush"/> tells the screen once per frame.</summary>
    public Picture Picture { get; }
    public BrushSettings Brush { get; } = new();
    public BrushMode Mode { get; private set; } = BrushMode.Line;
    public bool Drawing { get; private set; }
    /// <summary>Pixels changed since the last <see cref="Flush"/>.</summary>
    public bool Dirty { get; private set; }
    public IReadOnlyList<LineStrokePoint> LineStrokePoints => _linePoints;

    /// <param name="start">What the page shows first (a copy is drawn on).</param>
    /// <param name="underneath">What the eraser restores; the start picture when none or of another size.</param>
    public FreeDrawPage(Picture start, Picture? underneath = null)
    {
        Picture = start.Clone();
        _base = underneath != null && underneath.Width == start.Width && underneath.Height == start.Height
            ? (byte[])underneath.Pixels.Clone()
            : (byte[])start.Pixels.Clone();
    }

    public static FreeDrawPage Blank(int width = 1024, int height = 1024) => new(Picture.Filled(width, height, Color32.White));

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    /// <summary>Changes the tool; a stroke in progress stops as drawn so far.</summary>
    public void SetMode(BrushMode mode)
    {
        Mode = mode;
        EndStroke();
    }

    public void Press(Vector2 pixel, float pressure)
    {
        EndStroke();
        Drawing = true;
        _beforeStroke = (byte[])Picture.Pixels.Clone();
        _lastPixel = pixel;
        _lastPressure = pressure;
        _distanceSinceDot = 0;
        if (Mode == BrushMode.Line) BeginLineStroke(pixel, pressure);
        else Stamp(pixel, Brush.Radius(pressure), Mode == BrushMode.Eraser);
    }

    /// <summary>The pointer moved to a point inside the page with the pressure read now (smoothed here).</summary>
    public void Drag(Vector2 pixel, float pressure)
    {
        if (!Drawing) return;
        float p = _lastPressure + (pressure - _lastPressure) * 0.45f;
        switch (Mode)
        {
            case BrushMode.Line: AppendLineStroke(pixel, p); break;
            case BrushMode.Dots: DrawDottedSegment(_lastPixel, pixel, _lastPressure, p); break;
            default: DrawContinuousSegment(_lastPixel, pixel, _lastPressure, p, erase: true); break;
        }
        _lastPressure = p;
        _lastPixel = pixel;
    }

    /// <summary>The pointer was lifted, at a point inside the page or (null) outside it.</summary>
    public void Release(Vector2? pixel, float pressure)
    {
        if (!Drawing) return;
        if (Mode == BrushMode.Line)
        {
            if (pixel is { } p && Vector2.Distance(p, _lastPixel) > 0.01f) AppendLineStroke(p, pressure);
            FinalizeLineStroke();
        }
        EndStroke();
    }

    /// <summary>Reports whether the screen needs the picture again, and clears the mark.</summary>
    public bool Flush()
    {
        if (!Dirty) return false;
        Picture.MarkChanged();
        Dirty = false;
        return true;
    }

    public bool Undo() => Apply(_undo, _redo, s => s.Before);
    public bool Redo() => Apply(_redo, _undo, s => s.After);

    // --- painting ------------------------------------------------------------------------------------------

    /// <summary>The only operation that changes pixels: a hard-edged disc of ink, or of the picture underneath.</summary>
    public void Stamp(Vector2 centre, float radius, bool erase)
    {
        if (erase) radius *= 1.35f;
        int w = Picture.Width, h = Picture.Height;
        int x0 = Math.Max(0, (int)MathF.Floor(centre.X - radius)), x1 = Math.Min(w - 1, (int)MathF.Ceiling(centre.X + radius));
        int y0 = Math.Max(0, (int)MathF.Floor(centre.Y - radius)), y1 = Math.Min(h - 1, (int)MathF.Ceiling(centre.Y + radius));
        if (x0 > x1 || y0 > y1) return;
        float o = Math.Clamp(Brush.Opacity, 0, 1), keep = 1 - o, r2 = radius * radius;
        var px = Picture.Pixels;
        for (int y = y0; y <= y1; y++)
        {
            float dy = y - centre.Y;
            for (int x = x0; x <= x1; x++)
            {
                float dx = x - centre.X;
                if (dx * dx + dy * dy > r2) continue;
                int i = (y * w + x) * 4;
                if (erase)
                {
                    for (int c = 0; c < 4; c++) px[i + c] = Round(px[i + c] + o * (_base[i + c] - px[i + c]));
                }
                else
                {
                    px[i] = Round(px[i] * keep); px[i + 1] = Round(px[i + 1] * keep); px[i + 2] = Round(px[i + 2] * keep); px[i + 3] = 255;
                }
            }
        }
        Touch(x0, y0, x1, y1);
    }

    private static byte Round(float v) => (byte)Math.Clamp(MathF.Round(v, MidpointRounding.ToEven), 0, 255);

    private void Touch(int x0, int y0, int x1, int y1)
    {
        Dirty = true;
        if (_dirtyX1 < 0) { _dirtyX0 = x0; _dirtyY0 = y0; _dirtyX1 = x1; _dirtyY1 = y1; return; }
        _dirtyX0 = Math.Min(_dirtyX0, x0); _dirtyY0 = Math.Min(_dirtyY0, y0);
        _dirtyX1 = Math.Max(_dirtyX1, x1); _dirtyY1 = Math.Max(_dirtyY1, y1);
    }

    private void BeginLineStroke(Vector2 pixel, float pressure)
    {
        _linePoints.Clear();
        _lineStrokeDistance = 0;
        _linePoints.Add(new LineStrokePoint(pixel, pressure, 0));
        Stamp(pixel, MathF.Max(Brush.Radius(pressure) * Brush.LineTipRadiusFactor, 0.75f), false);
    }

    private void AppendLineStroke(Vector2 pixel, float pressure)
    {
        float d = Vector2.Distance(_lastPixel, pixel);
        if (d < 0.01f) return;
        float total = _lineStrokeDistance + d;
        DrawTaperedLineSegment(_lastPixel, pixel, _lastPressure, pressure, _lineStrokeDistance, total, total, taperEnd: false);
        _lineStrokeDistance = total;
        _linePoints.Add(new LineStrokePoint(pixel, pressure, total));
    }

    /// <summary>Redraws the whole line from the picture before it, now tapering at both ends.</summary>
    private void FinalizeLineStroke()
    {
        if (_linePoints.Count > 0 && _beforeStroke != null && _beforeStroke.Length == Picture.Pixels.Length)
        {
            _beforeStroke.CopyTo(Picture.Pixels, 0);
            var first = _linePoints[0];
            Stamp(first.Position, MathF.Max(Brush.Radius(first.Pressure) * Brush.TaperFactor(0, _lineStrokeDistance, true), 0.75f), false);
            for (int i = 1; i < _linePoints.Count; i++)
            {
                var a = _linePoints[i - 1];
                var b = _linePoints[i];
                DrawTaperedLineSegment(a.Position, b.Position, a.Pressure, b.Pressure, a.Distance, b.Distance, _lineStrokeDistance, taperEnd: true);
            }
        }
        _linePoints.Clear();
        _lineStrokeDistance = 0;
    }

    private void DrawTaperedLineSegment(Vector2 from, Vector2 to, float fromPressure, float toPressure,
        float fromDistance, float toDistance, float totalDistance, bool taperEnd)
    {
        float r0 = Brush.Radius(fromPressure), r1 = Brush.Radius(toPressure);
        int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / MathF.Max(0.35f * MathF.Min(r0, r1), 1)));
        for (int i = 1; i <= n; i++)
        {
            float a = i / (float)n;
            float taper = Brush.TaperFactor(fromDistance + a * (toDistance - fromDistance), totalDistance, taperEnd);
            Stamp(Vector2.Lerp(from, to, a), MathF.Max(taper * Brush.Radius(fromPressure + a * (toPressure - fromPressure)), 0.75f), false);
        }
    }

    /// <summary>Dots every max(spacing x radius, 2) pixels of the finger's path, counted across drag events.</summary>
    private void DrawDottedSegment(Vector2 from, Vector2 to, float fromPressure, float toPressure)
    {
        float length = Vector2.Distance(from, to);
        if (length < 0.01f) return;
        float b = 0;
        while (true)
        {
            float r = Brush.Radius(fromPressure + (toPressure - fromPressure) * (b / length));
            float next = b + MathF.Max(MathF.Max(r * Brush.DotSpacingMultiplier, 2) - _distanceSinceDot, 0.01f);
            if (next > length)
            {
                _distanceSinceDot += length - b;
                return;
            }
            float t = next / length;
            Stamp(Vector2.Lerp(from, to, t), Brush.Radius(fromPressure + (toPressure - fromPressure) * t), false);
            _distanceSinceDot = 0;
            b = next;
        }
    }

    private void DrawContinuousSegment(Vector2 from, Vector2 to, float fromPressure, float toPressure, bool erase)
    {
        float r0 = Brush.Radius(fromPressure), r1 = Brush.Radius(toPressure);
        int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / MathF.Max(0.4f * MathF.Min(r0, r1), 1)));
        for (int i = 1; i <= n; i++)
        {
            float a = i / (float)n;
            Stamp(Vector2.Lerp(from, to, a), Brush.Radius(fromPressure + a * (toPressure - fromPressure)), erase);
        }
    }

    // --- history ---------------------------------------------------------------------------------------------

    /// <summary>Ends the stroke in progress as it stands and keeps what it changed as an undo step.</summary>
    private void EndStroke()
    {
        if (!Drawing) return;
        Drawing = false;
        _linePoints.Clear();
        _lineStrokeDistance = 0;
        if (_beforeStroke != null && _dirtyX1 >= 0)
        {
            var step = new StrokeStep(_dirtyX0, _dirtyY0, _dirtyX1 - _dirtyX0 + 1, _dirtyY1 - _dirtyY0 + 1, null!, null!);
            step = step with { Before = Cut(_beforeStroke, step), After = Cut(Picture.Pixels, step) };
            if (!step.Before.AsSpan().SequenceEqual(step.After)) Push(_undo, step);
            _redo.Clear();
        }
        _beforeStroke = null;
        _dirtyX1 = _dirtyY1 = -1;
    }

    private byte[] Cut(byte[] pixels, StrokeStep s)
    {
        var result = new byte[s.Width * s.Height * 4];
        for (int row = 0; row < s.Height; row++)
            pixels.AsSpan(((s.Y + row) * Picture.Width + s.X) * 4, s.Width * 4).CopyTo(result.AsSpan(row * s.Width * 4));
        return result;
    }

    private bool Apply(List<StrokeStep> from, List<StrokeStep> to, Func<StrokeStep, byte[]> values)
    {
        EndStroke();
        if (from.Count == 0) return false;
        var s = from[^1];
        from.RemoveAt(from.Count - 1);
        var v = values(s);
        for (int row = 0; row < s.Height; row++)
            v.AsSpan(row * s.Width * 4, s.Width * 4).CopyTo(Picture.Pixels.AsSpan(((s.Y + row) * Picture.Width + s.X) * 4));
        Dirty = true;
        Push(to, s);
        return true;
    }

    private static void Push(List<StrokeStep> stack, StrokeStep s)
    {
        stack.Add(s);
        if (stack.Count > HistoryLimit) stack.RemoveAt(0);
    }
}
