/*
 * Drives toggles, toggle groups and sliders in a headless host, by simulated clicks and drags or
 * by setting their state directly. Each test builds its controls in the scene callback of
 * UiTestHost, keeps references in captured locals, and reads them after the host has stepped.
 * Listeners collect the change events, so the tests check both the final state and what was
 * reported on the way.
 */
using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.Engine.UI.Tests;

public class ToggleSliderTests
{
    [Fact]
    public void TogglesInAGroupLeaveOnlyTheClickedOneOn()
    {
        var toggles = new List<Toggle>();
        var changes = new List<string>();
        using var t = new UiTestHost(_ =>
        {
            var theme = new UiTheme();
            var canvas = UiTestHost.Canvas();
            var group = canvas.GameObject.AddComponent<ToggleGroup>();
            for (int i = 0; i < 3; i++)
            {
                var tg = UiFactory.Toggle(canvas.Transform, "Level_" + i, "Level " + i, theme, i == 0, group);
                ((RectTransform)tg.Transform).AnchoredPosition = new Vector2(0, 100 - 60 * i);
                // The lambda needs its own copy: a for loop shares one i, which would be 3 by the
                // time a toggle changes.
                int n = i;
                tg.OnValueChanged.AddListener(on => changes.Add($"{n}:{on}"));
                toggles.Add(tg);
            }
        });
        t.Host.ClickObject("Level_2");
        Assert.Equal(new[] { false, false, true }, toggles.Select(x => x.IsOn));
        // Sorting makes the check independent of which toggle reports first; Level_1 never
        // changes, so it must not report.
        Assert.Equal(new[] { "0:False", "2:True" }, changes.OrderBy(x => x));
        // Clicking the one that is on does not switch the group off.
        t.Host.ClickObject("Level_2");
        Assert.True(toggles[2].IsOn);
        Assert.False(toggles[0].Graphic!.GameObject.ActiveSelf);
        Assert.True(toggles[2].Graphic!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ASliderFollowsThePointerInWholeStepsAndReportsChanges()
    {
        Slider slider = null!;
        var values = new List<float>();
        using var t = new UiTestHost(_ =>
        {
            slider = UiFactory.Slider(UiTestHost.Canvas().Transform, "Stroke_Slider", new UiTheme(), 1, 21, 1, wholeNumbers: true);
            slider.OnValueChanged.AddListener(values.Add);
        });
        t.Host.ClickObject("Stroke_Slider");
        // A click lands on the middle of the track, halfway between 1 and 21: 1 + 20 / 2 = 11.
        Assert.Equal(11, slider.Value);
        // The drag reaches the right end of the track, so the value stops at the maximum of 21.
        t.Host.DragObject("Stroke_Slider", 400, 0);
        Assert.Equal(21, slider.Value);
        Assert.All(values, v => Assert.Equal(MathF.Round(v), v));
        Assert.Equal(21, values[^1]);
        var handle = slider.HandleRect!.ScreenRect.Center;
        var track = ((RectTransform)slider.Transform).ScreenRect;
        Assert.True(handle.X > track.XMax - slider.HandleRect.Size.X, "handle at the right end");
    }

    [Fact]
    public void ACopiedToggleGroupKeepsItsOwnMembers()
    {
        GameObject panel = null!;
        using var t = new UiTestHost(_ =>
        {
            var theme = new UiTheme();
            var canvas = UiTestHost.Canvas();
            panel = UiFactory.Rect(canvas.Transform, "Panel").GameObject;
            var group = panel.AddComponent<ToggleGroup>();
            UiFactory.Toggle(panel.Transform, "A", "A", theme, true, group);
            UiFactory.Toggle(panel.Transform, "B", "B", theme, false, group);
        });
        // The copy's toggles must point to the copied group. If they still used the source group,
        // switching on B in the copy would leave the copy's A on.
        var copy = GameObject.Instantiate(panel, panel.Transform.Parent);
        var copyA = copy.Transform.Find("A")!.GameObject.GetComponent<Toggle>()!;
        var copyB = copy.Transform.Find("B")!.GameObject.GetComponent<Toggle>()!;
        copyB.IsOn = true;
        Assert.False(copyA.IsOn);
        // The source panel keeps its own selection, untouched by the change in the copy.
        Assert.True(panel.Transform.Find("A")!.GameObject.GetComponent<Toggle>()!.IsOn);
        Assert.Equal(2, copy.GetComponent<ToggleGroup>()!.Toggles.Count);
    }
}
