using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Kernel;

/// <summary>
/// Places a menu tile's title and caption: a title that does not fit on one line wraps onto a second one (the
/// caption moving down beside it) before anything is cut with "…". Decided at layout time, as the width is only
/// known then.
/// </summary>
public sealed class MenuTileText : Component
{
    public Text? title;
    public Text? caption;
    private bool? _twoLines;

    /// <summary>Whether the title currently takes two lines.</summary>
    public bool TwoLines => _twoLines == true;

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        if (title == null || caption == null) return;
        float width = title.RectTransform.Size.X;
        if (width <= 0) return;
        bool two = FontLibrary.Measure(title.Value, title.Bold, title.FontSize) > width;
        if (two == _twoLines) return;
        _twoLines = two;
        float line = title.FontSize * 1.25f;
        title.Wrap = two;
        title.Alignment = two ? TextAnchor.LowerLeft : TextAnchor.MiddleLeft;
        title.RectTransform.OffsetMin = new Vector2(78, two ? -6 : 0);
        title.RectTransform.OffsetMax = new Vector2(-34, two ? 2 * line - 6 : 28);
        caption.RectTransform.OffsetMin = new Vector2(78, two ? -32 : -26);
        caption.RectTransform.OffsetMax = new Vector2(-34, two ? -6 : 0);
    }
}
