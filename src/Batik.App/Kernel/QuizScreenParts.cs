using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Kernel;

/// <summary>Pieces shared by the quiz and leaderboard screens: the themed backdrop, the header bar and bands of the stage.</summary>
internal static class QuizScreenParts
{
    public const float HeaderHeight = 96;
    public const float Margin = 18;

    public static RectTransform Backdrop(UiTheme theme, string canvasName)
    {
        var canvas = UiFactory.Canvas(canvasName, theme);
        var root = canvas.RectTransform;
        var bg = UiFactory.Panel(root, "Background", theme, theme.Background, radius: 0);
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        UiFactory.PatternBackground(root, theme, alpha: 34).Color = BatikTheme.Sogan.WithAlpha(34);
        return root;
    }

    /// <summary>The dark header with a back button, a title and a gold subtitle.</summary>
    public static Image Header(RectTransform root, UiTheme theme, string title, string subtitle, Action onBack)
    {
        var header = UiFactory.Panel(root, "Header", theme, theme.Ink, radius: 0);
        Band(header.RectTransform, 0, HeaderHeight, inset: 0);
        header.ShadowColor = theme.Shadow; header.ShadowOffset = new Vector2(0, 3);
        var back = UiFactory.Button(header.Transform, "Back_Button", "←", theme, ButtonStyle.Ghost);
        ((RectTransform)back.Transform).Place(new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(10, 0), new Vector2(0, 0.5f));
        var arrow = back.GameObject.GetComponentInChildren<Text>()!;
        arrow.Color = theme.OnDark; arrow.MaxSize = 28; arrow.FontSize = 28;
        back.OnClick.AddListener(onBack);
        // Esc does what the back arrow does.
        root.GameObject.AddComponent<BackHandler>().OnBack.AddListener(onBack);
        var titleText = UiFactory.Label(header.Transform, "Title_Text", title, theme, TextStyle.Title, theme.OnDark);
        titleText.RectTransform.Place(new Vector2(0, 1), new Vector2(360, 42), new Vector2(70, -14));
        titleText.Wrap = false;
        var sub = UiFactory.Label(header.Transform, "Subtitle_Text", subtitle, theme, TextStyle.Caption, theme.Accent);
        sub.RectTransform.Place(new Vector2(0, 1), new Vector2(360, 26), new Vector2(70, -58));
        sub.Wrap = false; sub.Overflow = TextOverflow.Ellipsis;
        return header;
    }

    /// <summary>Spans the stage's width (less the margins) from <paramref name="top"/> pixels below the top edge.</summary>
    public static void Band(RectTransform rt, float top, float height, float inset = Margin)
    {
        rt.AnchorMin = new Vector2(0, 1); rt.AnchorMax = new Vector2(1, 1); rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(-2 * inset, height);
        rt.AnchoredPosition = new Vector2(0, -top);
    }

    /// <summary>Fills the stage below <paramref name="top"/> down to <paramref name="bottom"/> pixels above the bottom edge.</summary>
    public static void Below(RectTransform rt, float top, float bottom = Margin, float inset = Margin)
    {
        rt.Stretch();
        rt.OffsetMin = new Vector2(inset, bottom);
        rt.OffsetMax = new Vector2(-inset, -top);
    }

    public static Text Chip(Transform parent, string name, string text, UiTheme theme, Color32 fill, Color32 ink, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var chip = UiFactory.Panel(parent, name.Replace("_Text", "_Chip"), theme, fill, radius: size.Y / 2);
        chip.RectTransform.Place(anchor, size, position);
        chip.RaycastTarget = false;
        var label = UiFactory.Label(chip.Transform, name, text, theme, TextStyle.Caption, ink, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch();
        label.RectTransform.OffsetMin = new Vector2(8, 0); label.RectTransform.OffsetMax = new Vector2(-8, 0);
        label.Bold = true; label.Wrap = false;
        // A long run ("Time: 123.45s") shrinks the text instead of running over the pill's edge.
        label.AutoSize = true; label.MinSize = 10; label.MaxSize = label.FontSize;
        label.RaycastTarget = false;
        return label;
    }
}
