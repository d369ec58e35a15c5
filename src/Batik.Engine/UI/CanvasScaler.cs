using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Imaging;

namespace Batik.Engine.UI;

/// <summary>
/// Sizes a screen-space canvas. The app uses <see cref="CanvasScaleMode.PhoneStage"/>: the portrait reference
/// layout keeps its proportions and stays readable in a landscape desktop window, with a dyed, patterned surround.
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode Mode { get; set; } = CanvasScaleMode.PhoneStage;
    public Vector2 ReferenceResolution { get; set; } = new(450, 800);
    /// <summary>0 matches the width, 1 the height (in <see cref="CanvasScaleMode.ScaleWithScreenSize"/>).</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Fills the window around the stage (phone stage only).</summary>
    public Color32 SurroundColor { get; set; } = new(31, 42, 68);
    /// <summary>Tiled over the surround (tinted by <see cref="SurroundTint"/>) when set.</summary>
    public Picture? SurroundPattern { get; set; }
    public Color32 SurroundTint { get; set; } = new(255, 255, 255, 22);
    /// <summary>Size of one pattern tile in pixels.</summary>
    public float SurroundTileSize { get; set; } = 160;

    private Picture? _blendedTile;
    private (Picture?, int, Color32, Color32) _blendedKey;

    /// <summary>The pattern tile already blended over the surround colour, so the surround is one opaque fill.</summary>
    internal Picture? SurroundTile()
    {
        if (SurroundPattern == null) return null;
        var key = (SurroundPattern, SurroundPattern.Version, SurroundColor, SurroundTint);
        if (_blendedTile != null && key == _blendedKey) return _blendedTile;
        var tile = PicturePainter.FlattenOver(SurroundPattern, SurroundColor, SurroundTint);
        _blendedTile = tile;
        _blendedKey = key;
        return tile;
    }

    /// <summary>Where the first screen canvas on a phone stage puts its stage, in pixels from the top left; null without one.</summary>
    public static Rendering.Rect? StageRect(int width, int height)
    {
        foreach (var c in Canvas.OverlayRoots())
            if (c.GetComponent<CanvasScaler>() is { Enabled: true, Mode: CanvasScaleMode.PhoneStage } s)
            {
                float k = s.ComputeScale(width, height);
                var size = s.ReferenceResolution * k;
                return new Rendering.Rect((width - size.X) / 2, (height - size.Y) / 2, size.X, size.Y);
            }
        return null;
    }

    public float ComputeScale(int width, int height)
    {
        switch (Mode)
        {
            case CanvasScaleMode.ConstantPixelSize: return MathF.Max(0.01f, ScaleFactor);
            case CanvasScaleMode.ScaleWithScreenSize:
                float lw = MathF.Log2(width / ReferenceResolution.X), lh = MathF.Log2(height / ReferenceResolution.Y);
                return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0, 1));
            default:
                return MathF.Min(width / ReferenceResolution.X, height / ReferenceResolution.Y);
        }
    }

    public Vector2 ComputeRootSize(int width, int height)
        => Mode == CanvasScaleMode.PhoneStage ? ReferenceResolution : new Vector2(width, height) / ComputeScale(width, height);
}
