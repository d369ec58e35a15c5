using System.Numerics;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Catalogue;

/// <summary>Builds the profile's achievements board: a title band with the unlocked share and a three-column grid.</summary>
public static class AchievementsBoardPanel
{
    public static readonly Vector2 TileSize = new(130, 130);

    public static GameObject Build(Transform parent, BatikContext context)
    {
        var theme = BatikTheme.Default;
        CatalogueStorage.EnsureInScene(context);
        var panel = CataloguePanelParts.Backdrop(parent, LobbyPanels.Achievements, theme);
        var root = panel.RectTransform;
        var grid = CataloguePanelParts.ScrollGrid(root, "Achievements_Scroll", theme, TileSize, columns: 3, spacing: 14, CataloguePanelParts.HeaderHeight);
        // The profile card is narrower than the stage: as many columns as fit its width, so no tile runs past the edge.
        grid.GameObject.GetComponent<GridLayoutGroup>()!.Constraint = GridConstraint.Flexible;
        var summary = CataloguePanelParts.Header(root, "Pencapaian", "Memuat pencapaian…", theme, closeable: false);
        var fill = ProgressBar(root, summary, theme);
        var template = BuildTile(CataloguePanelParts.TemplateHolder(root), theme);

        // The board refreshes when enabled; wired while inactive, its first refresh already has its parts,
        // also when a panel is built outside a scene load.
        var go = panel.GameObject;
        go.SetActive(false);
        var board = go.AddComponent<ProfileAchievementGenerator>();
        board.context = context;
        board.contentParent = grid;
        board.itemTemplate = template.GameObject;
        board.summaryText = summary;
        board.progressFill = fill;
        board.progressTrack = fill.Transform.Parent!.GameObject;
        go.SetActive(true);
        return go;
    }

    private const float Margin = 22;

    /// <summary>
    /// The bar runs under the summary line across the band, so neither crowds the other at any board width
    /// (the profile card is narrower than the stage); the summary gets the band's whole width.
    /// </summary>
    private static Image ProgressBar(RectTransform root, Text summary, UiTheme theme)
    {
        var header = root.Find("Header")!;
        var line = summary.RectTransform;
        line.AnchorMin = new Vector2(0, 1); line.AnchorMax = new Vector2(1, 1); line.Pivot = new Vector2(0, 1);
        line.SizeDelta = new Vector2(-2 * Margin, 26); line.AnchoredPosition = new Vector2(Margin, -62);
        var track = UiFactory.Panel(header, "Progress_Track", theme, theme.OnDark.WithAlpha(50), radius: 3);
        var rt = track.RectTransform;
        rt.AnchorMin = new Vector2(0, 1); rt.AnchorMax = new Vector2(1, 1); rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(-2 * Margin, 6); rt.AnchoredPosition = new Vector2(0, -95);
        track.RaycastTarget = false;
        var fill = UiFactory.Panel(track.Transform, "Progress_Fill", theme, theme.Accent, radius: 3);
        fill.RectTransform.Stretch();
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>One tile: the motif picture with a lock overlay, or a gold tick once unlocked.</summary>
    public static AchievementItemUI BuildTile(Transform parent, UiTheme theme)
    {
        var card = UiFactory.Panel(parent, "Achievement_Item", theme, theme.Surface, shadow: true, radius: 16);
        card.RectTransform.SizeDelta = TileSize;
        card.BorderColor = theme.Border; card.BorderWidth = 1;

        var frame = UiFactory.Panel(card.Transform, "Picture_Frame", theme, theme.SurfaceAlt, radius: 12);
        frame.RectTransform.Stretch(7);
        frame.RaycastTarget = false;
        var picture = UiFactory.Image(frame.Transform, "Motif_Image", null, preserveAspect: false);
        picture.RectTransform.Stretch();
        picture.CornerRadius = 12;
        picture.Color = Color32.Clear;
        picture.RaycastTarget = false;

        var overlay = UiFactory.Panel(frame.Transform, "Locked_Overlay", theme, theme.Ink.WithAlpha(170), radius: 12);
        overlay.RectTransform.Stretch();
        overlay.RaycastTarget = false;
        // Placed by shares of the tile, not pixels: the profile card shows the board with smaller tiles than the stage.
        var padlock = UiFactory.Image(overlay.Transform, "Lock_Icon", LockIcon(64, theme.OnDark, theme.Ink), preserveAspect: true);
        Band(padlock.RectTransform, 0.58f, 0.88f);
        padlock.RaycastTarget = false;
        // Which motif is still to be played, not only that something is locked.
        var lockName = UiFactory.Label(overlay.Transform, "Lock_Name", "", theme, TextStyle.Caption, theme.OnDark, TextAnchor.MiddleCenter);
        lockName.Bold = true; lockName.Wrap = true; lockName.Overflow = TextOverflow.Ellipsis; lockName.LineSpacing = 0.9f;
        lockName.AutoSize = true; lockName.MinSize = 10; lockName.MaxSize = theme.CaptionSize;
        Band(lockName.RectTransform, 0.25f, 0.57f);
        // The gold caption on a dark chip of its own: over a light, busy motif the darkened picture alone lets it fade.
        var chip = UiFactory.Panel(overlay.Transform, "Lock_Caption_Chip", theme, theme.Ink.WithAlpha(235), radius: 8);
        Band(chip.RectTransform, 0.06f, 0.23f);
        chip.RectTransform.AnchorMin = new Vector2(0.14f, chip.RectTransform.AnchorMin.Y);
        chip.RectTransform.AnchorMax = new Vector2(0.86f, chip.RectTransform.AnchorMax.Y);
        chip.RectTransform.OffsetMin = new Vector2(0, 0); chip.RectTransform.OffsetMax = new Vector2(0, 0);
        chip.RaycastTarget = false;
        var lockText = UiFactory.Label(overlay.Transform, "Lock_Text", "Terkunci", theme, TextStyle.Caption, theme.Accent, TextAnchor.MiddleCenter);
        lockText.Bold = true;
        lockText.AutoSize = true; lockText.MinSize = 9; lockText.MaxSize = theme.CaptionSize;
        Band(lockText.RectTransform, 0.05f, 0.24f);

        // An unlocked tile names its motif too, on a dark strip over the picture's foot: the picture alone does not
        // say which motif of a busy catalogue the player has already played.
        var caption = UiFactory.Panel(frame.Transform, "Unlocked_Caption", theme, theme.Ink.WithAlpha(215), radius: 8);
        Band(caption.RectTransform, 0.05f, 0.30f);
        caption.RaycastTarget = false;
        var unlockedName = UiFactory.Label(caption.Transform, "Unlocked_Name", "", theme, TextStyle.Caption, theme.OnDark, TextAnchor.MiddleCenter);
        unlockedName.Bold = true; unlockedName.Wrap = true; unlockedName.Overflow = TextOverflow.Ellipsis; unlockedName.LineSpacing = 0.9f;
        unlockedName.AutoSize = true; unlockedName.MinSize = 9; unlockedName.MaxSize = theme.CaptionSize;
        unlockedName.RectTransform.Stretch(3);
        caption.GameObject.SetActive(false);

        var badge = UiFactory.Panel(card.Transform, "Unlocked_Badge", theme, theme.Accent, radius: 15);
        badge.RectTransform.Place(new Vector2(1, 1), new Vector2(30, 30), new Vector2(-4, -4), new Vector2(1, 1));
        badge.BorderColor = theme.Surface; badge.BorderWidth = 2.5f;
        badge.ShadowColor = theme.Shadow; badge.ShadowOffset = new Vector2(0, 2);
        badge.RaycastTarget = false;
        var tick = UiFactory.Label(badge.Transform, "Badge_Text", "✓", theme, TextStyle.Body, theme.OnAccent, TextAnchor.MiddleCenter);
        tick.RectTransform.Stretch(); tick.Bold = true;
        badge.GameObject.SetActive(false);

        var item = card.GameObject.AddComponent<AchievementItemUI>();
        item.motifImage = picture;
        item.lockedOverlay = overlay.GameObject;
        item.lockedName = lockName;
        item.unlockedBadge = badge.GameObject;
        item.unlockedName = unlockedName;
        item.unlockedCaption = caption.GameObject;
        return item;
    }

    /// <summary>Spans the overlay's width (less a small margin) between two shares of its height.</summary>
    private static void Band(RectTransform rt, float bottom, float top)
    {
        rt.AnchorMin = new Vector2(0, bottom); rt.AnchorMax = new Vector2(1, top);
        rt.OffsetMin = new Vector2(5, 0); rt.OffsetMax = new Vector2(-5, 0);
    }

    /// <summary>A padlock on transparency: a rounded body with a keyhole under a round shackle.</summary>
    public static Picture LockIcon(int size, Color32 ink, Color32 keyhole)
    {
        var p = new Picture(size, size);
        float s = size;
        // Rows run bottom-up: the body sits low, the shackle above it.
        int bodyW = (int)(s * 0.70f), bodyH = (int)(s * 0.48f);
        int bx = (size - bodyW) / 2, by = (int)(s * 0.08f);
        PicturePainter.FillRect(p, bx + 3, by, bodyW - 6, bodyH, ink);
        PicturePainter.FillRect(p, bx, by + 3, bodyW, bodyH - 6, ink);
        float cx = s / 2, cy = by + bodyH, r = s * 0.22f;
        for (int i = 0; i < 24; i++)
        {
            float a0 = MathF.PI * i / 24, a1 = MathF.PI * (i + 1) / 24;
            PicturePainter.Line(p, new Vector2(cx + MathF.Cos(a0) * r, cy + MathF.Sin(a0) * r),
                new Vector2(cx + MathF.Cos(a1) * r, cy + MathF.Sin(a1) * r), s * 0.055f, ink);
        }
        PicturePainter.Line(p, new Vector2(cx - r, cy), new Vector2(cx - r, cy - 2), s * 0.055f, ink);
        PicturePainter.Line(p, new Vector2(cx + r, cy), new Vector2(cx + r, cy - 2), s * 0.055f, ink);
        PicturePainter.Stamp(p, cx, by + bodyH * 0.58f, s * 0.07f, keyhole);
        PicturePainter.FillRect(p, (int)(cx - s * 0.025f), (int)(by + bodyH * 0.25f), Math.Max(2, (int)(s * 0.05f)), (int)(bodyH * 0.3f), keyhole);
        return p;
    }
}
