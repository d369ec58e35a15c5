using System.Numerics;
using Batik.Engine.Input;

namespace Batik.Engine.Hosting;

/// <summary>
/// Input for the headless host, written like a person would act: move, press, release, click, type.
/// Each call lands in the next frame; a click presses in one frame and releases in the following one.
/// </summary>
public sealed class HeadlessInput
{
    private InputSnapshot _next = new();
    private readonly Queue<Action<InputSnapshot>> _later = new();

    internal InputSnapshot TakeFrame()
    {
        var frame = _next;
        _next = frame.NextFrame();
        if (_later.Count > 0) _later.Dequeue()(_next);
        return frame;
    }

    public Vector2 MousePosition => _next.MousePosition;

    public void MoveMouse(float x, float y) => _next.MousePosition = new Vector2(x, y);

    public void Press(PointerButton button = PointerButton.Left)
    {
        _next.ButtonsPressed.Add(button);
        _next.HeldButtons.Add(button);
    }

    public void Release(PointerButton button = PointerButton.Left)
    {
        _next.ButtonsReleased.Add(button);
        _next.HeldButtons.Remove(button);
    }

    /// <summary>Moves to the point, presses in the next frame and releases in the one after.</summary>
    public void Click(float x, float y, PointerButton button = PointerButton.Left)
    {
        MoveMouse(x, y);
        Press(button);
        _later.Enqueue(s => { s.ButtonsReleased.Add(button); s.HeldButtons.Remove(button); });
    }

    public void Scroll(float dy, float dx = 0) => _next.Scroll += new Vector2(dx, dy);

    public void TypeText(string text) => _next.Text += text;

    /// <summary>Drops files onto the window at the current pointer position in the next frame.</summary>
    public void DropFiles(params string[] paths) => _next.DroppedFiles.AddRange(paths);

    /// <summary>Presses a key in the next frame and releases it in the one after.</summary>
    public void PressKey(Key key)
    {
        NoteTab(key);
        _next.KeysPressed.Add(key);
        _next.HeldKeys.Add(key);
        _later.Enqueue(s => { s.KeysReleased.Add(key); s.HeldKeys.Remove(key); });
    }

    /// <summary>Presses and releases a key within the next frame, as a quick tap does.</summary>
    public void TapKey(Key key, int times = 1)
    {
        NoteTab(key);
        for (int i = 0; i < times; i++) _next.AddKeyPress(key, releasedAgain: true);
    }

    /// <summary>Calls come in the order a person acts: text typed so far in the frame came before its first Tab.</summary>
    private void NoteTab(Key key)
    {
        if (key == Key.Tab) _next.TextBeforeTab ??= _next.Text;
    }

    public void HoldKey(Key key) { _next.KeysPressed.Add(key); _next.HeldKeys.Add(key); }
    public void ReleaseKey(Key key) { _next.KeysReleased.Add(key); _next.HeldKeys.Remove(key); }

    /// <summary>Sets one finger's state for the next frame.</summary>
    public void Touch(int fingerId, float x, float y, TouchPhase phase)
    {
        var pos = new Vector2(x, y);
        var prev = _next.Touches.FindIndex(t => t.FingerId == fingerId);
        var delta = prev >= 0 ? pos - _next.Touches[prev].Position : Vector2.Zero;
        if (prev >= 0) _next.Touches.RemoveAt(prev);
        _next.Touches.Add(new Touch(fingerId, pos, delta, phase));
    }
}
