/*
 * Checks button clicks, states and copies by driving a simulated pointer over a real UI scene.
 * MakeButton builds a button whose listener writes its name to a list, and the tests compare that
 * list after the pointer has acted. Scene callbacks run inside the UiTestHost constructor, so
 * variables set there are ready once it returns. Pointer changes take effect when the host is
 * stepped.
 */
using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.Engine.UI.Tests;

public class ButtonTests
{
    /// <summary>
    /// Passing a log lets several buttons write to one list, so the order of their clicks can be
    /// checked; without it, the button gets a new list.
    /// </summary>
    private static (Button Button, List<string> Clicks) MakeButton(Transform parent, string name, Vector2 position, List<string>? log = null)
    {
        var clicks = log ?? new List<string>();
        var b = UiFactory.Button(parent, name, name, new UiTheme());
        ((RectTransform)b.Transform).AnchoredPosition = position;
        b.OnClick.AddListener(() => clicks.Add(name));
        return (b, clicks);
    }

    [Fact]
    public void ClickingAButtonInvokesItsListenersOnce()
    {
        List<string> clicks = null!;
        using var t = new UiTestHost(_ => clicks = MakeButton(UiTestHost.Canvas().Transform, "Ok_Button", Vector2.Zero).Clicks);
        t.Host.ClickObject("Ok_Button");
        Assert.Equal(new[] { "Ok_Button" }, clicks);
    }

    /// <summary>
    /// The button is switched off by its own flag, by a group on its parent, or by a group two
    /// levels up on the canvas. Despite its name, the last case leaves the canvas active and only
    /// makes its group non-interactable.
    /// </summary>
    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    [InlineData("inactive-parent-group")]
    public void ClickingADisabledButtonDoesNothing(string how)
    {
        List<string> clicks = null!;
        Button button = null!;
        using var t = new UiTestHost(_ =>
        {
            var canvas = UiTestHost.Canvas();
            var holder = UiFactory.Rect(canvas.Transform, "Holder");
            holder.Stretch();
            (button, clicks) = MakeButton(holder, "Off_Button", Vector2.Zero);
            if (how == "button") button.Interactable = false;
            if (how == "group") holder.GameObject.AddComponent<CanvasGroup>().Interactable = false;
            if (how == "inactive-parent-group") canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        });
        // ClickObject still finds and hits a disabled button without throwing; it is the button
        // that ignores the click.
        t.Host.ClickObject("Off_Button");
        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Disabled, button.State);
    }

    [Fact]
    public void PressingAndReleasingOutsideTheButtonDoesNotClick()
    {
        List<string> clicks = null!;
        using var t = new UiTestHost(_ => clicks = MakeButton(UiTestHost.Canvas().Transform, "Ok_Button", Vector2.Zero).Clicks);
        var c = t.Host.ScreenCenterOf("Ok_Button");
        t.Host.Input.MoveMouse(c.X, c.Y); t.Host.Step();
        // Each change gets its own frame, so the button sees the press while the pointer is over
        // it and the release only after the pointer has left.
        t.Host.Input.Press(); t.Host.Step();
        t.Host.Input.MoveMouse(5, 5); t.Host.Step();
        t.Host.Input.Release(); t.Host.Step(2);
        Assert.Empty(clicks);
    }

    [Fact]
    public void TemplateCopiesKeepTheirOwnListenersAndState()
    {
        Button template = null!;
        var log = new List<string>();
        using var t = new UiTestHost(_ =>
        {
            var canvas = UiTestHost.Canvas();
            template = MakeButton(canvas.Transform, "Template_Button", new Vector2(0, 200), log).Button;
        });
        var copy = GameObject.Instantiate(template, template.Transform.Parent);
        // ClickObject looks objects up by name, so the copy needs a name of its own.
        copy.GameObject.Name = "Copy_Button";
        ((RectTransform)copy.Transform).AnchoredPosition = new Vector2(0, -200);
        copy.OnClick.AddListener(() => log.Add("copy"));
        // The copy is off while the template is clicked below, which shows that they do not share
        // this flag.
        copy.Interactable = false;
        t.Host.Step();

        // The count must be exactly one: the listener added to the copy, with none carried over
        // from the template.
        Assert.Equal(0, copy.OnClick.ListenerCount - 1);
        t.Host.ClickObject("Template_Button");
        Assert.Equal(new[] { "Template_Button" }, log);
        copy.Interactable = true;
        t.Host.ClickObject("Copy_Button");
        // Clicking the copy adds only "copy"; a listener inherited from the template would have
        // added "Template_Button" a second time.
        Assert.Equal(new[] { "Template_Button", "copy" }, log);
        Assert.True(template.Interactable);
    }

    [Fact]
    public void HoverAndPressChangeTheLookAndLeavingRestoresIt()
    {
        Button button = null!;
        using var t = new UiTestHost(_ => button = MakeButton(UiTestHost.Canvas().Transform, "Ok_Button", Vector2.Zero).Button);
        var c = t.Host.ScreenCenterOf("Ok_Button");
        t.Host.Input.MoveMouse(c.X, c.Y); t.Host.Step(2);
        Assert.Equal(SelectionState.Highlighted, button.State);
        t.Host.Input.Press(); t.Host.Step(2);
        Assert.Equal(SelectionState.Pressed, button.State);
        // The release and the move happen before the same frame, so the button goes straight from
        // pressed to normal.
        t.Host.Input.Release(); t.Host.Input.MoveMouse(1, 1); t.Host.Step(2);
        Assert.Equal(SelectionState.Normal, button.State);
    }

    [Fact]
    public void ClickObjectRefusesAButtonCoveredByAnotherPanel()
    {
        List<string> clicks = null!;
        using var t = new UiTestHost(_ =>
        {
            var canvas = UiTestHost.Canvas();
            clicks = MakeButton(canvas.Transform, "Under_Button", Vector2.Zero).Clicks;
            // The panel is created after the button under the same parent, so it lies on top, and
            // its 400 by 400 area covers the button's centre.
            UiFactory.Panel(canvas.Transform, "Popup_Panel", new UiTheme()).RectTransform.SizeDelta = new Vector2(400, 400);
        });
        // The helper throws instead of clicking whatever is on top, so a test cannot pass by
        // hitting the wrong object.
        var e = Assert.Throws<InvalidOperationException>(() => t.Host.ClickObject("Under_Button"));
        Assert.Contains("covered by 'Popup_Panel'", e.Message);
        Assert.Empty(clicks);
        // An unknown name raises the same exception type, so only the message tells the two cases
        // apart.
        Assert.Throws<InvalidOperationException>(() => t.Host.ClickObject("No_Such_Button"));
    }
}
