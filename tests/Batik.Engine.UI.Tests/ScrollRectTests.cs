/*
 * Checks dragging, wheel scrolling, end stops and clicks on a scroll view of twenty button rows.
 * BuildList makes the list and each row logs its name when clicked, so tests can tell a scroll
 * from a click. Content position Y grows as the list scrolls down, while the normalized position
 * runs from 1 at the top to 0 at the bottom.
 */
using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.Engine.UI.Tests;

public class ScrollRectTests
{
    private static ScrollRect BuildList(List<string> clicks, MovementType movement = MovementType.Elastic)
    {
        var theme = new UiTheme();
        var canvas = UiTestHost.Canvas();
        var scroll = UiFactory.ScrollView(canvas.Transform, "List_Scroll", theme);
        ((RectTransform)scroll.Transform).SizeDelta = new Vector2(360, 400);
        scroll.MovementType = movement;
        // Without inertia the content doesn't glide on after release, so where it ends depends on
        // the drag or wheel and the movement type.
        scroll.Inertia = false;
        for (int i = 0; i < 20; i++)
        {
            var b = UiFactory.Button(scroll.Content!, "Row_" + i, "Baris " + i, theme).WithLayoutSize(60);
            // A for loop has one variable for all its rounds, so a listener using i would log
            // "Row_20" for every row. The copy gives each listener its own number.
            int n = i;
            b.OnClick.AddListener(() => clicks.Add("Row_" + n));
        }
        return scroll;
    }

    [Fact]
    public void ADragScrollsTheContentAndDoesNotClickTheRowUnderThePointer()
    {
        var clicks = new List<string>();
        ScrollRect scroll = null!;
        using var t = new UiTestHost(_ => scroll = BuildList(clicks));
        var before = scroll.Content!.AnchoredPosition.Y;
        // Dragging 150 pixels up the screen moves the content up by some 167 units, less whatever
        // the drag threshold takes; the check asks for more than 100.
        t.Host.DragObject("Row_2", 0, -150);
        t.Host.Step(30);
        Assert.Empty(clicks);
        Assert.True(scroll.Content.AnchoredPosition.Y > before + 100, $"content moved from {before} to {scroll.Content.AnchoredPosition.Y}");
        // A plain click afterwards must still work, so the drag hasn't left the rows deaf.
        t.Host.ClickObject("Row_6");
        Assert.Equal(new[] { "Row_6" }, clicks);
    }

    [Fact]
    public void ASmallMoveUnderTheDragThresholdStillClicks()
    {
        var clicks = new List<string>();
        using var t = new UiTestHost(_ => BuildList(clicks));
        t.Host.DragObject("Row_1", 0, -4, steps: 2);
        Assert.Equal(new[] { "Row_1" }, clicks);
    }

    [Theory]
    [InlineData(MovementType.Clamped)]
    [InlineData(MovementType.Elastic)]
    public void TheContentComesToRestInsideItsRange(MovementType movement)
    {
        ScrollRect scroll = null!;
        using var t = new UiTestHost(_ => scroll = BuildList(new List<string>(), movement));
        // Pull down past the top, then let go.
        t.Host.DragObject("Row_0", 0, 200);
        // Gives the elastic type time to spring back to the top; the clamped one must pass the
        // same check.
        t.Host.Step(60);
        Assert.InRange(scroll.Content!.AnchoredPosition.Y, -0.6f, 0.6f);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public void TheWheelScrollsAndStopsAtTheBottom()
    {
        ScrollRect scroll = null!;
        using var t = new UiTestHost(_ => scroll = BuildList(new List<string>(), MovementType.Clamped));
        t.Host.ScrollOver("List_Scroll", -2);
        // Two notches move the content 80 units, so one notch is 40.
        Assert.Equal(80f, scroll.Content!.AnchoredPosition.Y, 1);
        // Forty turns of three notches ask for 4800 units, far more than the list has, so the end
        // stop is what decides.
        for (int i = 0; i < 40; i++) t.Host.ScrollOver("List_Scroll", -3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 2);
        float contentHeight = scroll.Content.Rect.Height;
        // The furthest scroll is the content's height less the 400 units of the view.
        Assert.Equal(contentHeight - 400, scroll.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void RowsScrolledOutOfTheViewportCannotBeClicked()
    {
        var clicks = new List<string>();
        ScrollRect scroll = null!;
        using var t = new UiTestHost(_ => scroll = BuildList(clicks, MovementType.Clamped));
        var rowPos = t.Host.ScreenCenterOf("Row_0");
        // Jumps to the bottom, which carries Row_0 up and out of the viewport.
        scroll.VerticalNormalizedPosition = 0;
        t.Host.Step(2);
        t.Host.Input.Click(rowPos.X, rowPos.Y - 400);
        t.Host.Step(3);
        Assert.Empty(clicks);
    }

    [Fact]
    public void ClickObjectScrollsARowIntoViewBeforeClickingIt()
    {
        var clicks = new List<string>();
        using var t = new UiTestHost(_ => BuildList(clicks, MovementType.Clamped));
        // Shows first that the row is out of reach. A raycast that hits nothing gives null, which
        // also counts as not being Row_17.
        Assert.False(EventSystem.Raycast(t.Host.ScreenCenterOf("Row_17"))?.Name == "Row_17");
        t.Host.ClickObject("Row_17");
        Assert.Equal(new[] { "Row_17" }, clicks);
    }
}
