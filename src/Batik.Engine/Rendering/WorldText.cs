using System.Numerics;
using Batik.Engine.Imaging;

namespace Batik.Engine.Rendering;

/// <summary>
/// Text standing in the world on its object's x-y plane: a rectangle of <see cref="RectSize"/> world units centred
/// on the object, font sizes in world units, rich text &lt;b&gt; and auto-size like UI text.
/// </summary>
public sealed class WorldText : Renderer
{
    private TextLayoutResult? _cache;
    private (string, TextSettings, Vector2) _key;

    public string Value { get; set; } = "";
    public Vector2 RectSize { get; set; } = new(2, 0.5f);
    public float FontSize { get; set; } = 0.2f;
    public Color32 Color { get; set; } = Color32.White;
    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public bool AutoSize { get; set; }
    public float MinSize { get; set; } = 0.05f;
    public float MaxSize { get; set; } = 0.5f;

    // Layout runs at a fixed scale so whole-number auto-sizes stay meaningful for tiny world units.
    private const float Scale = 100f;

    public TextLayoutResult Layout()
    {
        var s = new TextSettings
        {
            FontSize = FontSize * Scale, Bold = Bold, Color = Color, Alignment = Alignment, Wrap = Wrap,
            AutoSize = AutoSize, MinSize = MinSize * Scale, MaxSize = MaxSize * Scale,
        };
        var key = (Value, s, RectSize);
        if (_cache != null && key == _key) return _cache;
        _cache = TextLayout.Layout(Value, s, RectSize.X * Scale, RectSize.Y * Scale);
        _key = key;
        return _cache;
    }

    /// <summary>The font size used after auto-size, in world units.</summary>
    public float ResolvedFontSize => Layout().FontSize / Scale;

    protected internal override void Emit(Camera camera, DrawList list)
    {
        var layout = Layout();
        if (layout.Runs.Length == 0) return;
        var plane = camera.PlaneToScreen(Transform.LocalToWorld, camera.BuildViewport);
        // Layout units (y down from the rect's top left, 1/Scale world units) to the plane (y up, centred).
        var toPlane = new Matrix3x2(1 / Scale, 0, 0, -1 / Scale, -RectSize.X / 2, RectSize.Y / 2);
        list.Text(toPlane * plane, new Rect(0, 0, RectSize.X * Scale, RectSize.Y * Scale), layout.Runs);
    }

    protected override void OnCopied(Core.Component source, Core.CloneMap map) { _cache = null; }
}
