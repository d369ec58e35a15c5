using System.Numerics;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;

namespace Batik.Engine.UI;

/// <summary>
/// A panel or picture: a colour (the tint when a picture is set), rounded corners, an optional border and a soft
/// drop shadow. With <see cref="PreserveAspect"/> the picture keeps its proportions inside the rect.
/// </summary>
public class Image : Graphic
{
    public Picture? Sprite { get; set; }
    public bool PreserveAspect { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public float TileScale { get; set; } = 1f;
    public float CornerRadius { get; set; }
    public float BorderWidth { get; set; }
    public Color32 BorderColor { get; set; } = Color32.Clear;
    public Color32 ShadowColor { get; set; } = Color32.Clear;
    public Vector2 ShadowOffset { get; set; } = new(0, 4);
    /// <summary>Slice borders in picture pixels: left, bottom, right, top.</summary>
    public Vector4 SliceBorder { get; set; }
    /// <summary>Canvas units per picture pixel for the sliced corners.</summary>
    public float SliceScale { get; set; } = 1f;

    /// <summary>0..1 of the rect drawn from the left (progress bars).</summary>
    public float FillAmount { get; set; } = 1f;

    protected internal override void Populate(DrawList list, in Matrix3x2 m, Vector2 size, float alpha)
    {
        float w = size.X * Math.Clamp(FillAmount, 0, 1), h = size.Y;
        if (w <= 0 || h <= 0) return;
        var r = new Rect(0, 0, w, h);
        if (ShadowColor.A > 0)
        {
            list.FillRect(m, new Rect(ShadowOffset.X, ShadowOffset.Y, w, h), Effective(ShadowColor, alpha), CornerRadius);
        }
        if (Sprite == null)
            list.FillRect(m, r, Effective(Color, alpha), CornerRadius);
        else if (Type == ImageType.Sliced)
            PopulateSliced(list, m, r, Effective(Color, alpha));
        else if (Type == ImageType.Tiled)
        {
            float tw = Sprite.Width * TileScale, th = Sprite.Height * TileScale;
            list.Texture(m, r, Sprite, new Rect(0, 1 - h / th, w / tw, h / th), Effective(Color, alpha));
        }
        else
        {
            var dest = PreserveAspect ? FitInside(r, Sprite.Width, Sprite.Height) : r;
            list.Texture(m, dest, Sprite, new Rect(0, 0, Math.Clamp(FillAmount, 0, 1), 1), Effective(Color, alpha), CornerRadius);
        }
        if (BorderWidth > 0 && BorderColor.A > 0)
            list.FillRect(m, r, Effective(BorderColor, alpha), CornerRadius, BorderWidth);
    }

    private void PopulateSliced(DrawList list, in Matrix3x2 m, Rect r, Color32 tint)
    {
        var pic = Sprite!;
        var b = SliceBorder;
        // Columns and rows of the nine parts: destination edges (y down) and uv edges (v up).
        float[] xs = { 0, b.X * SliceScale, r.Width - b.Z * SliceScale, r.Width };
        float[] ys = { 0, b.W * SliceScale, r.Height - b.Y * SliceScale, r.Height };
        float[] us = { 0, b.X / pic.Width, 1 - b.Z / pic.Width, 1 };
        float[] vs = { 1, 1 - b.W / pic.Height, b.Y / pic.Height, 0 };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var dest = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                if (dest.Width <= 0 || dest.Height <= 0) continue;
                list.Texture(m, dest, pic, new Rect(us[i], vs[j + 1], us[i + 1] - us[i], vs[j] - vs[j + 1]), tint);
            }
    }

    internal static Rect FitInside(Rect r, float pw, float ph)
    {
        float scale = MathF.Min(r.Width / pw, r.Height / ph);
        float w = pw * scale, h = ph * scale;
        return new Rect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    protected internal override Vector2 PreferredSize(float widthHint)
        => Sprite == null ? new Vector2(-1, -1) : new Vector2(Sprite.Width, Sprite.Height);
}
