using System.Numerics;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;

namespace Batik.Engine.UI;

/// <summary>
/// A label: TTF text with alignment, wrapping, truncation with an ellipsis, auto-size between a minimum and a
/// maximum size, bold and simple rich text (&lt;b&gt;, &lt;color=#RRGGBB&gt;). The text itself is <see cref="Value"/>.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private TextLayoutResult? _cache;
    private (string, TextSettings, float, float) _cacheKey;

    public Text() { Color = Color32.Black; RaycastTarget = false; }

    public string Value { get => _value; set => _value = value ?? ""; }
    public float FontSize { get; set; } = 18;
    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Wrap { get; set; } = true;
    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;
    public bool RichText { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    public bool AutoSize { get; set; }
    public float MinSize { get; set; } = 10;
    public float MaxSize { get; set; } = 40;

    /// <summary>Horizontal scroll of the drawn text in canvas units (input fields keep the caret in view with it).</summary>
    internal float ScrollX;

    public TextSettings Settings => new()
    {
        FontSize = FontSize, Bold = Bold, Color = Color, Alignment = Alignment, Wrap = Wrap, Overflow = Overflow,
        RichText = RichText, LineSpacing = LineSpacing, AutoSize = AutoSize, MinSize = MinSize, MaxSize = MaxSize,
    };

    /// <summary>The layout for the current rect (cached until the text, settings or size change).</summary>
    public TextLayoutResult Layout()
    {
        var size = RectTransform.Size;
        return LayoutFor(size);
    }

    internal TextLayoutResult LayoutFor(Vector2 size)
    {
        var key = (_value, Settings, size.X, size.Y);
        if (_cache != null && key == _cacheKey) return _cache;
        _cache = TextLayout.Layout(_value, key.Item2, size.X, size.Y);
        _cacheKey = key;
        return _cache;
    }

    /// <summary>The characters shown (rich-text tags removed, truncation applied).</summary>
    public string VisibleText => Layout().VisibleText;

    /// <summary>The size used after auto-size.</summary>
    public float ResolvedFontSize => Layout().FontSize;

    protected internal override void Populate(DrawList list, in Matrix3x2 m, Vector2 size, float alpha)
    {
        var layout = LayoutFor(size);
        if (layout.Runs.Length == 0) return;
        var runs = layout.Runs;
        bool recolour = alpha < 1f || StateTint != Color32.White;
        if (recolour || ScrollX != 0)
        {
            runs = new GlyphRun[layout.Runs.Length];
            for (int i = 0; i < runs.Length; i++)
            {
                var r = layout.Runs[i];
                var xs = r.X;
                if (ScrollX != 0) { xs = new float[r.X.Length]; for (int k = 0; k < xs.Length; k++) xs[k] = r.X[k] - ScrollX; }
                runs[i] = new GlyphRun { Codepoints = r.Codepoints, X = xs, Baseline = r.Baseline, Size = r.Size, Bold = r.Bold, Color = Effective(r.Color, alpha), Ascent = r.Ascent };
            }
        }
        list.Text(m, new Rect(0, 0, size.X, size.Y), runs);
    }

    protected internal override Vector2 PreferredSize(float widthHint)
    {
        var s = Settings;
        var (w, _) = TextLayout.Preferred(_value, s);
        var (_, h) = TextLayout.Preferred(_value, s, Wrap && widthHint > 0 ? widthHint : float.PositiveInfinity);
        return new Vector2(MathF.Ceiling(w), MathF.Ceiling(h));
    }

    protected override void OnCopied(Core.Component source, Core.CloneMap map) { _cache = null; }
}
