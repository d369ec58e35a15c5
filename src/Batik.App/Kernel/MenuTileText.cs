using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Kernel;

/// <summary>
/// Places a menu tile's title and caption: a title that does not fit on one line wraps onto a second one (the
/// caption moving down beside it), and so does a caption under a one-line title, before anything is cut with
/// "…". Decided at layout time, as the width is only known then.
/// </summary>
public sealed class MenuTileText : Component
{
    public Text? title;
    public Text? caption;
    private (bool Title, bool Caption)? _twoLines;

    /// <summary>Whether the title currently takes two lines.</summary>
    public bool TwoLines => _twoLines?.Title == true;

    /// <summary>Whether the caption currently takes two lines.</summary>
    public bool CaptionTwoLines => _twoLines?.Caption == true;

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        if (title == null || caption == null) return;
        float width = title.RectTransform.Size.X;
        if (width <= 0) return;
        bool twoTitle = FontLibrary.Measure(title.Value, title.Bold, title.FontSize) > width;
        // The tile has room for three lines: a long caption gets the second one only under a one-line title.
        bool twoCaption = !twoTitle && FontLibrary.Measure(caption.Value, caption.Bold, caption.FontSize) > width;
        if ((twoTitle, twoCaption) == _twoLines) return;
        _twoLines = (twoTitle, twoCaption);
        if (twoCaption) PlaceWithTwoCaptionLines();
        else PlaceWithTitleLines(twoTitle);
    }

    private void PlaceWithTitleLines(bool two)
    {
        float line = title!.FontSize * 1.25f;
        title.Wrap = two;
        title.Alignment = two ? TextAnchor.LowerLeft : TextAnchor.MiddleLeft;
        title.RectTransform.OffsetMin = new Vector2(78, two ? -6 : 0);
        title.RectTransform.OffsetMax = new Vector2(-34, two ? 2 * line - 6 : 28);
        caption!.Wrap = false;
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.RectTransform.OffsetMin = new Vector2(78, two ? -32 : -26);
        caption.RectTransform.OffsetMax = new Vector2(-34, two ? -6 : 0);
    }

    private void PlaceWithTwoCaptionLines()
    {
        float line = caption!.FontSize * 1.25f;
        title!.Wrap = false;
        title.Alignment = TextAnchor.MiddleLeft;
        title.RectTransform.OffsetMin = new Vector2(78, line - 12);
        title.RectTransform.OffsetMax = new Vector2(-34, line + 16);
        caption.Wrap = true;
        caption.Alignment = TextAnchor.UpperLeft;
        caption.RectTransform.OffsetMin = new Vector2(78, -line - 12);
        caption.RectTransform.OffsetMax = new Vector2(-34, line - 12);
    }
}
