using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;

namespace Batik.Engine.UI;

/// <summary>
/// Something drawn in a UI rect. Draws happen in the rect's own frame (x right, y down from its top left, canvas
/// units); the matrix handed in carries the rect's rotation, scale and flip to the screen.
/// </summary>
public abstract class Graphic : Component
{
    private Color32 _color = Color32.White;

    public Color32 Color { get => _color; set => _color = value; }

    /// <summary>Whether pointer raycasts can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied in by selectables (hover, pressed, disabled looks).</summary>
    internal Color32 StateTint = Color32.White;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The colour as drawn: colour x state tint, alpha x group alpha.</summary>
    protected Color32 Effective(Color32 c, float alpha)
    {
        var t = StateTint;
        return new Color32((byte)(c.R * t.R / 255), (byte)(c.G * t.G / 255), (byte)(c.B * t.B / 255),
            (byte)Math.Clamp(MathF.Round(c.A * t.A / 255f * alpha), 0, 255));
    }

    /// <summary>Adds this graphic's draw commands. <paramref name="size"/> is the rect's size in canvas units.</summary>
    protected internal abstract void Populate(DrawList list, in Matrix3x2 matrix, Vector2 size, float alpha);

    /// <summary>Size the graphic would like for layout (negative when it has no opinion).</summary>
    protected internal virtual Vector2 PreferredSize(float widthHint) => new(-1, -1);

    protected override void Awake() => UiSystem.EnsureInstalled();
}
