/*
 * Checks choosing, closing, scrolling and setting values in a dropdown with nine entries. Build
 * creates the scene and returns the dropdown with a list of the indexes it reported, so each test
 * can tell a real change from a silent one.
 */
using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.Engine.UI.Tests;

public class DropdownTests
{
    /// <summary>
    /// Indexes run from 0 to 8, and the list is long enough that the last entry must be scrolled
    /// into reach.
    /// </summary>
    private static readonly string[] Motifs = { "Kawung", "Parang", "Truntum", "Mega Mendung", "Sekar Jagad", "Sidomukti", "Tambal", "Ceplok", "Lereng" };

    private static UiTestHost Build(out Dropdown dropdown, out List<int> changes)
    {
        // A lambda cannot capture out parameters, so the scene callback fills locals that are
        // copied out once the host exists.
        Dropdown dd = null!;
        var log = new List<int>();
        var host = new UiTestHost(_ =>
        {
            var canvas = UiTestHost.Canvas();
            dd = UiFactory.Dropdown(canvas.Transform, "Motif_Dropdown", Motifs, new UiTheme());
            ((RectTransform)dd.Transform).AnchoredPosition = new Vector2(0, 250);
            dd.OnValueChanged.AddListener(log.Add);
        });
        dropdown = dd; changes = log;
        return host;
    }

    [Fact]
    public void ChoosingAnItemReportsItsIndexAndTextAndCloses()
    {
        using var t = Build(out var dd, out var changes);
        Assert.Equal("Kawung", t.Host.TextOf("Motif_Dropdown"));
        t.Host.ClickObject("Motif_Dropdown");
        Assert.True(dd.IsExpanded);
        // Open entries are objects named after their index and text, which is how the tests
        // address them.
        t.Host.ClickObject("Item 2: Truntum");
        Assert.Equal(2, dd.Value);
        Assert.Equal("Truntum", dd.SelectedText);
        Assert.Equal("Truntum", dd.CaptionText!.Value);
        Assert.Equal(new[] { 2 }, changes);
        Assert.False(dd.IsExpanded);
        // Closing must remove the entry objects as well as clear the flag.
        Assert.Null(GameObject.Find("Item 2: Truntum"));
    }

    [Fact]
    public void ClickingOutsideTheListClosesItWithoutAChange()
    {
        using var t = Build(out var dd, out var changes);
        t.Host.ClickObject("Motif_Dropdown");
        t.Host.Input.Click(20, 700);
        t.Host.Step(3);
        Assert.False(dd.IsExpanded);
        Assert.Empty(changes);
    }

    [Fact]
    public void ALongListScrollsToReachTheLastItem()
    {
        using var t = Build(out var dd, out var changes);
        t.Host.ClickObject("Motif_Dropdown");
        // Before scrolling, the last entry must be either invisible or not the object hit at its
        // own centre.
        Assert.False(t.Host.IsVisible("Item 8: Lereng") && EventSystem.Raycast(t.Host.ScreenCenterOf("Item 8: Lereng"))?.Name == "Item 8: Lereng");
        t.Host.ScrollOver("Item 3: Mega Mendung", -5);
        t.Host.ClickObject("Item 8: Lereng");
        Assert.Equal(8, dd.Value);
        Assert.Equal(new[] { 8 }, changes);
    }

    [Fact]
    public void SettingTheValueWithoutNotifyUpdatesTheCaptionOnly()
    {
        using var t = Build(out var dd, out var changes);
        // Index 4 changes the caption but must stay out of changes, which the final check
        // confirms.
        dd.SetValueWithoutNotify(4);
        Assert.Equal("Sekar Jagad", dd.CaptionText!.Value);
        // 40 is beyond the last index and is limited to 8; listeners receive the limited value,
        // not 40.
        dd.Value = 40;
        Assert.Equal(8, dd.Value);
        Assert.Equal(new[] { 8 }, changes);
    }
}
