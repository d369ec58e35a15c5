/*
 * Checks where layout groups, a size fitter, anchors and transforms put rectangles, with expected
 * numbers worked out by hand from padding, spacing and sizes. Tests build their tree in the
 * UiTestHost callback and then read it back in one of two ways. InStage gives positions in canvas
 * units, which don't depend on the window, while ScreenRect and GetScreenCorners give pixels,
 * which include the canvas scale. Some tests run extra frames before reading, to let the layout
 * settle or to show that it stays settled.
 */
using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.Engine.UI.Tests;

public class LayoutTests
{
    /// <summary>Top-left corner and size of a rect in its canvas's units (x right, y down from the stage's top left).</summary>
    private static (Vector2 TopLeft, Vector2 Size) InStage(RectTransform rt)
    {
        var canvas = rt.GameObject.GetComponentInParent<Canvas>()!;
        var root = canvas.RectTransform;
        // The corners run from bottom left through top left and top right to bottom right, so 1
        // and 3 are the two opposite corners needed here.
        var c = rt.GetScreenCorners();
        var tl = root.ScreenToLocal(c[1]);
        var br = root.ScreenToLocal(c[3]);
        var rootRect = root.Rect;
        // Local y points up, so the top is measured down from the root's YMax and the height is
        // top minus bottom. A rect 20 right of and 40 below the canvas's top left gives (20, 40).
        return (new Vector2(tl.X - rootRect.XMin, rootRect.YMax - tl.Y), new Vector2(br.X - tl.X, tl.Y - br.Y));
    }

    private static RectTransform Column(out List<RectTransform> items)
    {
        var canvas = UiTestHost.Canvas();
        var col = UiFactory.Rect(canvas.Transform, "Column");
        // Anchored to the canvas's top left corner: 20 to the right and, as y points up, 40 down.
        col.Place(new Vector2(0, 1), new Vector2(300, 500), new Vector2(20, -40));
        // Spacing is 10; the padding is left 12, right 8, top 16, bottom 4. That leaves the
        // children 300 - 20 = 280 units of width.
        var g = UiFactory.VerticalLayout(col, 10, new RectOffset(12, 8, 16, 4));
        g.ChildAlignment = TextAnchor.UpperCenter;
        items = new List<RectTransform>();
        foreach (var (name, h) in new[] { ("Item_A", 40f), ("Item_B", 60f), ("Item_C", 30f) })
            items.Add(UiFactory.Panel(col, name, new UiTheme()).WithLayoutSize(h).RectTransform);
        return col;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void AVerticalGroupStacksChildrenAsDeclaredAtEveryWindowSize(int width, int height)
    {
        List<RectTransform> items = null!;
        using var t = new UiTestHost(_ => Column(out items), width, height);
        t.Host.Step();
        // In stage units the layout is the same whatever the window; on the screen it scales with it.
        var expected = new[] { (16f, 40f), (66f, 60f), (136f, 30f) };
        // Each top is the one before plus that child's height and the spacing: 16, then 16 + 40 +
        // 10 = 66, then 66 + 60 + 10 = 136.
        for (int i = 0; i < 3; i++)
        {
            var (tl, size) = InStage(items[i]);
            Assert.Equal(20 + 12, tl.X, 2);
            Assert.Equal(40 + expected[i].Item1, tl.Y, 2);
            Assert.Equal(300 - 20, size.X, 2);
            Assert.Equal(expected[i].Item2, size.Y, 2);
        }
        // The 450 x 800 stage is fitted whole into the window, so the tighter side decides. 1280 x
        // 720 gives min(2.84, 0.9) = 0.9, and 720 x 1280 gives 1.6 both ways.
        float scale = MathF.Min(width / 450f, height / 800f);
        Assert.Equal(280 * scale, items[0].ScreenRect.Width, 1);
        // The fitted stage is centred, so half the leftover width comes first. At 1280 x 720 that
        // is (1280 - 405) / 2 = 437.5 pixels, plus 32 * 0.9 = 28.8 for the item's place in the
        // stage.
        Assert.Equal((width - 450 * scale) / 2 + 32 * scale, items[0].ScreenRect.X, 1);
    }

    [Fact]
    public void AHorizontalGroupSharesSpareWidthByFlexibleSize()
    {
        List<RectTransform> items = new();
        using var t = new UiTestHost(_ =>
        {
            var canvas = UiTestHost.Canvas();
            var row = UiFactory.Rect(canvas.Transform, "Row");
            row.Place(new Vector2(0.5f), new Vector2(400, 50), Vector2.Zero);
            var g = UiFactory.HorizontalLayout(row, 10, RectOffset.All(5));
            // With forced expansion off, spare width goes by flexible width alone, and the panel
            // that declares none stays at its preferred 100.
            g.ChildForceExpandWidth = false;
            items.Add(UiFactory.Panel(row, "Fixed", new UiTheme()).WithLayoutSize(40, 100).RectTransform);
            items.Add(UiFactory.Panel(row, "Flex1", new UiTheme()).WithLayoutSize(40, 50, flexibleWidth: 1).RectTransform);
            items.Add(UiFactory.Panel(row, "Flex3", new UiTheme()).WithLayoutSize(40, 50, flexibleWidth: 3).RectTransform);
        });
        // 390 inner width - 20 spacing - 200 preferred = 170 spare, split 1:3.
        Assert.Equal(100, items[0].Rect.Width, 2);
        // One flexible share is 170 / 4 = 42.5, so the panels get one and three shares on top of
        // their preferred 50.
        Assert.Equal(50 + 42.5f, items[1].Rect.Width, 2);
        Assert.Equal(50 + 127.5f, items[2].Rect.Width, 2);
        Assert.Equal(40, items[2].Rect.Height, 2);
        var (tl, _) = InStage(items[2]);
        var (rowTl, _) = InStage((RectTransform)items[2].Parent!);
        // Left padding, the fixed panel, a gap, the first flexible panel at 92.5 and another gap:
        // 217.5 from the row's left edge.
        Assert.Equal(5 + 100 + 10 + 92.5f + 10, tl.X - rowTl.X, 2);
    }

    [Fact]
    public void ChildrenWithoutLayoutElementsKeepTheSizeTheyWereDeclaredWith()
    {
        List<RectTransform> items = new();
        using var t = new UiTestHost(_ =>
        {
            var canvas = UiTestHost.Canvas();
            var row = UiFactory.Rect(canvas.Transform, "Row");
            row.Place(new Vector2(0.5f), new Vector2(200, 50), Vector2.Zero);
            var g = UiFactory.HorizontalLayout(row, 0);
            items.Add(UiFactory.Rect(row, "Narrow"));
            items[0].SizeDelta = new Vector2(60, 20);
            items.Add(UiFactory.Rect(row, "Wide"));
            items[1].SizeDelta = new Vector2(300, 20);
        });
        // Too wide together: both shrink in proportion, and stay put frame after frame instead of feeding back.
        t.Host.Step(20);
        // Both are scaled by 200 / 360, the row's width over the 60 + 300 asked for, giving about
        // 33.3 and 166.7. Reading the shrunken widths back as the wish in a later frame would
        // break this.
        Assert.Equal(200 * 60 / 360f, items[0].Rect.Width, 2);
        Assert.Equal(200 * 300 / 360f, items[1].Rect.Width, 2);
    }

    [Fact]
    public void AGridPlacesCellsInRowsAndAFitterSizesTheContent()
    {
        List<RectTransform> cells = new();
        RectTransform grid = null!;
        using var t = new UiTestHost(_ =>
        {
            var canvas = UiTestHost.Canvas();
            grid = UiFactory.Rect(canvas.Transform, "Grid");
            // Anchor and pivot are both at the top centre, so the grid grows downwards when the
            // fitter changes its height. The 10 given as height next is only a start value; the
            // fitter makes it 262.
            grid.AnchorMin = grid.AnchorMax = new Vector2(0.5f, 1); grid.Pivot = new Vector2(0.5f, 1);
            grid.SizeDelta = new Vector2(330, 10);
            var g = grid.GameObject.AddComponent<GridLayoutGroup>();
            g.CellSize = new Vector2(100, 80); g.Spacing = new Vector2(10, 6); g.Padding = RectOffset.All(5);
            grid.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            for (int i = 0; i < 7; i++) cells.Add(UiFactory.Panel(grid, "Cell_" + i, new UiTheme()).RectTransform);
        });
        t.Host.Step();
        // 330 wide fits three 100-unit columns with 10 spacing and 5 padding; seven cells make three rows.
        Assert.Equal(5 + 3 * 80 + 2 * 6 + 5, grid.Rect.Height, 2);
        var (g0, _) = InStage(grid);
        var (c4, s4) = InStage(cells[4]);
        // Cell 4 is in the second row and second column, counting from 0 along rows of three. A
        // step is cell plus spacing: 110 across and 86 down, after the padding of 5.
        Assert.Equal(new Vector2(5 + 110, 5 + 86), c4 - g0);
        Assert.Equal(new Vector2(100, 80), s4);
        var (c6, _) = InStage(cells[6]);
        // Cell 6 opens the third row, so it is at the left padding and two row steps down.
        Assert.Equal(new Vector2(5, 5 + 2 * 86), c6 - g0);
    }

    [Fact]
    public void AnchorsStretchWithTheParentAndOffsetsKeepTheirDistance()
    {
        RectTransform child = null!;
        using var t = new UiTestHost(_ =>
        {
            var canvas = UiTestHost.Canvas();
            var parent = UiFactory.Rect(canvas.Transform, "Parent");
            parent.Place(new Vector2(0.5f), new Vector2(200, 100), Vector2.Zero);
            child = UiFactory.Rect(parent, "Child");
            child.Stretch();
            // On a stretched rect the offsets are distances from the parent's edges: 10 left and
            // 20 bottom, then 30 right and 5 top, negative because they point inwards. The size is
            // therefore 200 - 40 by 100 - 25.
            child.OffsetMin = new Vector2(10, 20);
            child.OffsetMax = new Vector2(-30, -5);
        });
        Assert.Equal(new Rect(-80, -37.5f, 160, 75), child.Rect);
        ((RectTransform)child.Parent!).SizeDelta = new Vector2(400, 300);
        // Read without running a frame, so the rect has to follow the parent's new size at once:
        // 400 - 40 and 300 - 25.
        Assert.Equal(new Vector2(360, 275), child.Rect.Size);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
    }

    [Fact]
    public void RotationAndNegativeScaleMoveTheScreenCorners()
    {
        RectTransform box = null!;
        using var t = new UiTestHost(_ =>
        {
            var canvas = UiTestHost.Canvas();
            box = UiFactory.Rect(canvas.Transform, "Box");
            // The pivot is the bottom left corner, so before[0] is the fixed point for both the
            // turn and the flip.
            box.Place(new Vector2(0.5f), new Vector2(100, 50), Vector2.Zero, new Vector2(0, 0));
        });
        var before = box.GetScreenCorners();
        box.LocalEulerAngles = new Vector3(0, 0, 90);
        var turned = box.GetScreenCorners();
        // Bottom-right corner turns to straight above the pivot (screen y is down).
        Assert.Equal(before[0].X, turned[3].X, 2);
        // The window shows 0.9 pixels per stage unit, so the 100 unit edge reaches 90 pixels up.
        Assert.Equal(before[0].Y - 100 * 0.9f, turned[3].Y, 2);
        box.LocalEulerAngles = Vector3.Zero;
        // The rotation is undone first, so that only the mirroring acts: the right edge lands 90
        // pixels left of the pivot.
        box.LocalScale = new Vector3(-1, 1, 1);
        var flipped = box.GetScreenCorners();
        Assert.Equal(before[0].X - 100 * 0.9f, flipped[3].X, 2);
    }
}
