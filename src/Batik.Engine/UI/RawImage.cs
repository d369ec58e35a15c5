using System.Numerics;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;

namespace Batik.Engine.UI;

/// <summary>Shows a picture or a render texture through a uv window (v up from the picture's bottom row).</summary>
public sealed class RawImage : Graphic
{
    public TextureSource Texture { get; set; }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Shorthand for showing a CPU picture.</summary>
    public Picture? Picture { get => Texture.Picture; set => Texture = value; }

    protected internal override void Populate(DrawList list, in Matrix3x2 m, Vector2 size, float alpha)
    {
        var r = new Rect(0, 0, size.X, size.Y);
        if (Texture.IsEmpty) list.FillRect(m, r, Effective(Color, alpha));
        else list.Texture(m, r, Texture, UvRect, Effective(Color, alpha));
    }

    protected internal override Vector2 PreferredSize(float widthHint)
        => Texture.IsEmpty ? new Vector2(-1, -1) : new Vector2(Texture.Width, Texture.Height);
}
