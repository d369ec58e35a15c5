/*
 * Checks which object EventSystem.Raycast reports at a screen point when graphics overlap, are
 * masked, let pointers through, are rotated or sit on different canvases. Tests stack boxes made
 * by Box around the stage centre, so draw order and shape decide the hit. A frame is run before a
 * raycast so that it sees the current tree. Offsets from the centre are in pixels, at 0.9 pixels
 * per stage unit.
 */
using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.Engine.UI.Tests;

public class RaycastTests
{
    /// <summary>
    /// Anchor and pivot are both centred, so pos is the distance from the parent's centre to the
    /// box's centre, with y up.
    /// </summary>
    private static Image Box(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var img = UiFactory.Panel(parent, name, new UiTheme(), Color32.White);
        img.RectTransform.Place(new Vector2(0.5f), size, pos, new Vector2(0.5f));
        return img;
    }

    /// <summary>
    /// The name only picks the point to probe; the object returned is whatever lies on top there,
    /// or null if nothing is hit.
    /// </summary>
    private static GameObject? HitAt(UiTestHost t, string name)
    {
        var p = t.Host.ScreenCenterOf(name);
        t.Host.Step();
        return EventSystem.Raycast(p);
    }

    [Fact]
    public void LaterSiblingsAreOnTopAndReorderingChangesTheHit()
    {
        Image a = null!, b = null!;
        using var t = new UiTestHost(_ =>
        {
            var c = UiTestHost.Canvas();
            a = Box(c.Transform, "A", Vector2.Zero, new Vector2(200, 200));
            b = Box(c.Transform, "B", Vector2.Zero, new Vector2(200, 200));
        });
        Assert.Same(b.GameObject, HitAt(t, "A"));
        // First sibling means drawn first and so lowest, which puts A on top without moving either
        // box.
        b.Transform.SetAsFirstSibling();
        Assert.Same(a.GameObject, HitAt(t, "A"));
    }

    [Theory]
    [InlineData(true, "Top")]
    [InlineData(false, "Bottom")]
    public void CanvasGroupsBlockOrLetPointersThrough(bool blocks, string expected)
    {
        using var t = new UiTestHost(_ =>
        {
            var c = UiTestHost.Canvas();
            Box(c.Transform, "Bottom", Vector2.Zero, new Vector2(200, 200));
            var top = Box(c.Transform, "Top", Vector2.Zero, new Vector2(200, 200));
            top.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = blocks;
        });
        Assert.Equal(expected, HitAt(t, "Bottom")!.Name);
    }

    [Fact]
    public void GraphicsThatAreNoRaycastTargetAndMaskedOutPartsAreNotHit()
    {
        using var t = new UiTestHost(_ =>
        {
            var c = UiTestHost.Canvas();
            Box(c.Transform, "Under", new Vector2(0, 100), new Vector2(300, 300));
            var mask = Box(c.Transform, "Mask", Vector2.Zero, new Vector2(100, 100));
            // The mask box takes no hits itself but still clips its child, so a point inside it
            // and beside the child falls through to Under.
            mask.RaycastTarget = false;
            mask.GameObject.AddComponent<RectMask>();
            // A child reaching out of its mask: only the part inside the mask takes hits.
            Box(mask.Transform, "Child", new Vector2(0, 100), new Vector2(60, 260));
        });
        var p = t.Host.ScreenCenterOf("Mask");
        t.Host.Step();
        Assert.Equal("Child", EventSystem.Raycast(p)!.Name);
        float scale = 720f / 800f;
        // The child spans 30 below to 230 above the centre, but the mask ends at 50, so 100 units
        // up is cut off.
        Assert.Equal("Under", EventSystem.Raycast(p + new Vector2(0, -100 * scale))!.Name);
        // 40 units to the right is inside the mask (50) but past the child's half width (30).
        Assert.Equal("Under", EventSystem.Raycast(p + new Vector2(40 * scale, 0))!.Name);
    }

    [Fact]
    public void HigherSortOrderCanvasesWinAndRotatedRectsHitTheirRotatedShape()
    {
        using var t = new UiTestHost(_ =>
        {
            // The canvas named Low starts with the higher sort order and is created first, so a
            // hit on LowBox shows that sort order outranks creation order.
            var low = UiTestHost.Canvas("Low", sortOrder: 5);
            Box(low.Transform, "LowBox", Vector2.Zero, new Vector2(200, 200));
            var high = UiTestHost.Canvas("High", sortOrder: 1);
            var thin = Box(high.Transform, "Thin", Vector2.Zero, new Vector2(400, 20));
            thin.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        });
        var centre = t.Host.ScreenCenterOf("LowBox");
        t.Host.Step();
        Assert.Equal("LowBox", EventSystem.Raycast(centre)!.Name);
        // Now put the rotated bar's canvas on top: a point above the centre is on the turned bar.
        GameObject.Find("High")!.GetComponent<Canvas>()!.SortOrder = 10;
        t.Host.Step();
        // 150 pixels is about 167 units: beyond LowBox's half height of 100, within the turned
        // bar's 200.
        Assert.Equal("Thin", EventSystem.Raycast(centre + new Vector2(0, -150))!.Name);
        // About 67 units to the side is off the turned bar, only 10 to each side, yet an unturned
        // bar would cover it.
        Assert.Equal("LowBox", EventSystem.Raycast(centre + new Vector2(60, 0))!.Name);
    }

    [Fact]
    public void IsPointerOverUIFollowsTheMouse()
    {
        using var t = new UiTestHost(_ => Box(UiTestHost.Canvas().Transform, "Box", Vector2.Zero, new Vector2(100, 100)));
        var p = t.Host.ScreenCenterOf("Box");
        t.Host.Input.MoveMouse(p.X, p.Y); t.Host.Step();
        Assert.True(EventSystem.IsPointerOverUI());
        // The window's corner is far from the centred box, and the frame lets the event system
        // take in the new position.
        t.Host.Input.MoveMouse(2, 2); t.Host.Step();
        Assert.False(EventSystem.IsPointerOverUI());
    }
}
