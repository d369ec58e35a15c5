/*
 * Follows one Esc key press at a time through a screen with a text field, a dropdown and a dialog
 * on top. Both back handlers write to one trace, so its length shows whether a press reached a
 * handler or was used up by a control. The steps build on each other and must stay in this order.
 */
using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Input;
using Batik.Engine.UI;

namespace Batik.Engine.UI.Tests;

/// <summary>Esc goes back: the most recently shown handler acts, a text field only loses focus, an open list closes.</summary>
public class BackKeyTests
{
    [Fact]
    public void EscGoesToTheTopmostShownHandler()
    {
        var trace = new List<string>();
        // These are filled by the scene callback, which runs while UiTestHost is being
        // constructed, so they are set before the first key press.
        GameObject screen = null!, dialog = null!;
        InputField field = null!;
        Dropdown dropdown = null!;
        using var t = new UiTestHost(_ =>
        {
            var theme = new UiTheme();
            var canvas = UiTestHost.Canvas();
            screen = UiFactory.Panel(canvas.Transform, "Screen", theme, theme.Surface).GameObject;
            screen.AddComponent<BackHandler>().OnBack.AddListener(() => trace.Add("screen back"));
            field = UiFactory.InputField(screen.Transform, "Name_Input", "nama", theme);
            dropdown = UiFactory.Dropdown(screen.Transform, "Camera_Dropdown", new[] { "Webcam 0", "Simulasi" }, theme);
            ((RectTransform)dropdown.Transform).AnchoredPosition = new Vector2(0, 200);
            dialog = UiFactory.Panel(canvas.Transform, "Dialog", theme, theme.Surface).GameObject;
            dialog.AddComponent<BackHandler>().OnBack.AddListener(() => { trace.Add("dialog closed"); dialog.SetActive(false); });
            // The dialog starts hidden, so its handler must not take the first Esc.
            dialog.SetActive(false);
        });

        t.Host.PressKey(Key.Escape);
        Assert.Equal(new[] { "screen back" }, trace);

        dialog.SetActive(true);
        t.Host.PressKey(Key.Escape);
        // The first press hides the dialog, which takes its handler out of play, so the second one
        // reaches the screen again.
        t.Host.PressKey(Key.Escape);
        Assert.Equal(new[] { "screen back", "dialog closed", "screen back" }, trace);

        t.Host.TypeInto("Name_Input", "Ani");
        Assert.True(field.IsFocused);
        // Typing leaves the field focused; this press only removes the focus, and the trace stays
        // at three entries.
        t.Host.PressKey(Key.Escape);
        Assert.False(field.IsFocused);
        Assert.Equal(3, trace.Count);

        t.Host.ClickObject("Camera_Dropdown");
        Assert.True(dropdown.IsExpanded);
        // The open list takes the press in the same way, without calling the screen's handler.
        t.Host.PressKey(Key.Escape);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(3, trace.Count);
    }
}
