using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Hosting;
using Batik.Engine.Imaging;
using Batik.Engine.Input;
using Batik.Engine.Platform;
using Batik.Engine.Rendering;

namespace Batik.Engine.UI;

/// <summary>
/// Test helpers that act on widgets by object name through the real input path: they find the active object,
/// compute where it is on the screen and move, press and type there, stepping the frames it takes.
/// </summary>
public static class HeadlessUiExtensions
{
    /// <summary>The active object with this name; fails the test with a clear message when there is none.</summary>
    public static GameObject FindActive(this HeadlessHost host, string name)
        => GameObject.Find(name) ?? throw new InvalidOperationException($"No active object named '{name}'");

    /// <summary>Centre of the object's rect on the screen, in pixels from the top left.</summary>
    public static Vector2 ScreenCenterOf(this HeadlessHost host, string name)
    {
        var go = host.FindActive(name);
        EventSystem.RunLayout();
        EventSystem.RunLayout();
        if (go.Transform is not RectTransform rt) throw new InvalidOperationException($"'{name}' is not a UI object");
        var c = rt.GetScreenCorners();
        return (c[0] + c[2]) / 2;
    }

    /// <summary>
    /// Scrolls the object into view when it sits in a scroll view, moves there, presses and releases the left
    /// button, and steps until the click has been handled. With <paramref name="requireHit"/> it fails when
    /// something else (a popup, a blocker) lies over the object's centre, instead of clicking that.
    /// </summary>
    public static void ClickObject(this HeadlessHost host, string name, bool requireHit = true)
    {
        host.ScrollIntoView(name);
        var p = host.ScreenCenterOf(name);
        host.Input.MoveMouse(p.X, p.Y);
        host.Step();
        if (requireHit) EnsureHit(host.FindActive(name), p);
        host.Input.Click(p.X, p.Y);
        host.Step(3);
    }

    private static void EnsureHit(GameObject target, Vector2 p)
    {
        if (p.X < 0 || p.Y < 0 || p.X >= Screen.Width || p.Y >= Screen.Height)
            throw new InvalidOperationException($"'{target.Name}' is off the screen at ({p.X:0}, {p.Y:0})");
        EventSystem.RebuildHits();
        var hit = EventSystem.Raycast(p);
        if (hit == null) throw new InvalidOperationException($"Nothing takes pointer hits at the centre of '{target.Name}' ({p.X:0}, {p.Y:0})");
        if (hit.Transform.IsChildOf(target.Transform) || target.Transform.IsChildOf(hit.Transform)) return;
        throw new InvalidOperationException($"'{target.Name}' is covered by '{hit.Name}' at ({p.X:0}, {p.Y:0})");
    }

    /// <summary>Moves the content of the scroll views around the object (innermost first) so the object lies inside their viewports.</summary>
    public static void ScrollIntoView(this HeadlessHost host, string name)
    {
        var go = host.FindActive(name);
        if (go.Transform is not RectTransform target) return;
        EventSystem.RunLayout();
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
        {
            var scroll = t.GameObject.GetComponent<ScrollRect>();
            if (scroll?.Content == null) continue;
            var view = scroll.Viewport ?? (RectTransform)scroll.Transform;
            var viewRect = view.ScreenRect;
            var r = target.ScreenRect;
            // Screen pixels the object must move by, then the same move in the content's parent units.
            float dx = r.XMin < viewRect.XMin ? viewRect.XMin - r.XMin : r.XMax > viewRect.XMax ? viewRect.XMax - r.XMax : 0;
            float dy = r.YMin < viewRect.YMin ? viewRect.YMin - r.YMin : r.YMax > viewRect.YMax ? viewRect.YMax - r.YMax : 0;
            if (dx == 0 && dy == 0) continue;
            var parent = (RectTransform?)scroll.Content.Parent ?? view;
            var a = parent.ScreenToLocal(Vector2.Zero);
            var b = parent.ScreenToLocal(new Vector2(dx, dy));
            scroll.Content.AnchoredPosition += new Vector2(scroll.Horizontal ? b.X - a.X : 0, scroll.Vertical ? b.Y - a.Y : 0);
            EventSystem.RunLayout();
        }
        host.Step();
    }

    /// <summary>Clicks the field to focus it, selects what it holds and types the text in its place.</summary>
    public static void TypeInto(this HeadlessHost host, string name, string text)
    {
        if (host.FindActive(name).GetComponent<InputField>() == null) throw new InvalidOperationException($"'{name}' is not an input field");
        host.ClickObject(name);
        host.Input.HoldKey(Key.LeftControl);
        host.Step();
        host.Input.PressKey(Key.A);
        host.Step(2);
        host.Input.ReleaseKey(Key.LeftControl);
        host.Step();
        if (text.Length == 0) { host.Input.PressKey(Key.Backspace); host.Step(2); return; }
        host.Input.TypeText(text);
        host.Step(2);
    }

    /// <summary>Presses a key (with Ctrl or Shift held when asked) and steps past its release.</summary>
    public static void PressKey(this HeadlessHost host, Key key, bool ctrl = false, bool shift = false)
    {
        if (ctrl) host.Input.HoldKey(Key.LeftControl);
        if (shift) host.Input.HoldKey(Key.LeftShift);
        host.Input.PressKey(key);
        host.Step(2);
        if (ctrl) host.Input.ReleaseKey(Key.LeftControl);
        if (shift) host.Input.ReleaseKey(Key.LeftShift);
        host.Step();
    }

    /// <summary>Presses on the object, moves by (dx, dy) pixels in steps, and releases.</summary>
    public static void DragObject(this HeadlessHost host, string name, float dx, float dy, int steps = 8)
    {
        var p = host.ScreenCenterOf(name);
        host.Input.MoveMouse(p.X, p.Y);
        host.Step();
        host.Input.Press();
        host.Step();
        for (int i = 1; i <= steps; i++)
        {
            host.Input.MoveMouse(p.X + dx * i / steps, p.Y + dy * i / steps);
            host.Step();
        }
        host.Input.Release();
        host.Step(2);
    }

    /// <summary>Turns the mouse wheel over the object (positive scrolls up).</summary>
    public static void ScrollOver(this HeadlessHost host, string name, float notches)
    {
        var p = host.ScreenCenterOf(name);
        host.Input.MoveMouse(p.X, p.Y);
        host.Step();
        host.Input.Scroll(notches);
        host.Step(2);
    }

    /// <summary>What the object shows: an input field's text, a drop-down's chosen option, or a label's text (its own or its first child's).</summary>
    public static string TextOf(this HeadlessHost host, string name)
    {
        var go = host.FindActive(name);
        if (go.GetComponent<InputField>() is { } f) return f.Text;
        if (go.GetComponent<Dropdown>() is { } d) return d.SelectedText;
        if (go.GetComponent<Text>() is { } t) return t.Value;
        return go.GetComponentInChildren<Text>()?.Value ?? throw new InvalidOperationException($"'{name}' shows no text");
    }

    /// <summary>Active, not faded out by a canvas group, and at least partly on the screen.</summary>
    public static bool IsVisible(this HeadlessHost host, string name)
    {
        var go = GameObject.Find(name);
        if (go == null || go.Transform is not RectTransform rt) return false;
        float alpha = 1;
        for (var t = go.Transform; t != null; t = t.Parent)
            foreach (var g in t.GameObject.GetComponents<CanvasGroup>())
                if (g.Enabled) { alpha *= g.Alpha; if (g.IgnoreParentGroups) goto done; }
        done:
        if (alpha <= 0.001f) return false;
        if (go.GetComponentInParent<Canvas>() == null) return false;
        EventSystem.RunLayout();
        var r = rt.ScreenRect;
        return r.Width > 0 && r.Height > 0 && r.Overlaps(new Rendering.Rect(0, 0, Screen.Width, Screen.Height));
    }

    /// <summary>Draws the current frame with the software renderer (what the window would show).</summary>
    public static Picture RenderScreen(this HeadlessHost host)
    {
        EventSystem.RunLayout();
        FrameRenderer.RenderTargets();
        var list = new DrawList();
        FrameRenderer.BuildScreen(list);
        return RenderBackend.SoftwareRenderer.RenderToPicture(list);
    }
}
