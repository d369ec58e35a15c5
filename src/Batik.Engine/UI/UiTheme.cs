/*
 * Holds the design values that UiFactory reads while it builds a widget. Since the properties are
 * init-only, a variant is made with a "with" expression, and widgets already built keep the values
 * they were given.
 */
using System.Numerics;
using Batik.Engine.Imaging;

namespace Batik.Engine.UI;

/// <summary>
/// Colours, type sizes and spacing every screen is built from (sizes in canvas units at the reference
/// resolution). The app derives its own theme from these defaults.
/// </summary>
public record UiTheme
{
    public Vector2 ReferenceResolution { get; init; } = new(450, 800);

    public Color32 Background { get; init; } = new(243, 233, 210);
    public Color32 Surface { get; init; } = new(255, 250, 240);
    public Color32 SurfaceAlt { get; init; } = new(234, 220, 192);
    public Color32 Ink { get; init; } = new(31, 42, 68);
    public Color32 InkMuted { get; init; } = new(90, 96, 110);
    public Color32 OnDark { get; init; } = new(243, 233, 210);
    public Color32 Accent { get; init; } = new(201, 162, 39);
    /// <summary>
    /// Drawn on top of Accent, as in a primary button's caption, so change the two together to keep
    /// the contrast.
    /// </summary>
    public Color32 OnAccent { get; init; } = new(31, 42, 68);
    public Color32 Secondary { get; init; } = new(107, 62, 38);
    public Color32 Danger { get; init; } = new(142, 43, 33);
    public Color32 Success { get; init; } = new(79, 107, 58);
    /// <summary>
    /// The default repeats Secondary's colour at alpha 70, but it is a separate value: overriding
    /// Secondary leaves Border unchanged.
    /// </summary>
    public Color32 Border { get; init; } = new(107, 62, 38, 70);
    public Color32 Shadow { get; init; } = new(40, 25, 10, 45);
    public Color32 InputBackground { get; init; } = new(255, 253, 248);
    public Color32 Placeholder { get; init; } = new(140, 130, 115);
    /// <summary>
    /// Repeats Accent at alpha 110 and likewise does not follow an overridden Accent.
    /// </summary>
    public Color32 Selection { get; init; } = new(201, 162, 39, 110);
    public Color32 Surround { get; init; } = new(31, 42, 68);

    public float TitleSize { get; init; } = 30;
    public float HeadingSize { get; init; } = 23;
    public float BodySize { get; init; } = 18;
    public float CaptionSize { get; init; } = 16;

    public float CornerRadius { get; init; } = 14;
    public float Padding { get; init; } = 20;
    public float Spacing { get; init; } = 12;
    public float ButtonHeight { get; init; } = 52;
    public float InputHeight { get; init; } = 50;

    /// <summary>Tiled faintly behind lobby screens and in the window's surround.</summary>
    public Picture? Pattern { get; init; }

    /// <summary>
    /// Body and any style not listed get BodySize. Label also derives its height from this result.
    /// </summary>
    public float SizeOf(TextStyle s) => s switch
    {
        TextStyle.Title => TitleSize,
        TextStyle.Heading => HeadingSize,
        TextStyle.Caption => CaptionSize,
        _ => BodySize,
    };
}
