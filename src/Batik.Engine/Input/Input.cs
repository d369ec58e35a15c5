using System.Numerics;

namespace Batik.Engine.Input;

/// <summary>
/// Input of the current frame, read by components and widgets. The window backend or the headless host
/// hands in one <see cref="InputSnapshot"/> per frame.
/// </summary>
public static class Input
{
    private static InputSnapshot _current = new();

    public static Vector2 MousePosition => _current.MousePosition;
    public static bool MousePresent => _current.MousePresent;
    public static Vector2 MouseScrollDelta => _current.Scroll;
    public static string InputString => _current.Text;

    public static bool GetMouseButton(PointerButton b) => _current.HeldButtons.Contains(b) || _current.ButtonsPressed.Contains(b);
    public static bool GetMouseButtonDown(PointerButton b) => _current.ButtonsPressed.Contains(b);
    public static bool GetMouseButtonUp(PointerButton b) => _current.ButtonsReleased.Contains(b);

    public static bool GetKey(Key k) => _current.HeldKeys.Contains(k) || _current.KeysPressed.Contains(k);
    public static bool GetKeyDown(Key k) => _current.KeysPressed.Contains(k);
    public static bool GetKeyUp(Key k) => _current.KeysReleased.Contains(k);

    /// <summary>Pressed this frame or repeated by the keyboard while held.</summary>
    public static bool GetKeyDownOrRepeat(Key k) => _current.KeysPressed.Contains(k) || _current.KeysRepeated.Contains(k);

    /// <summary>How many times the key was pressed or repeated this frame (several quick taps can fall in one frame).</summary>
    public static int GetKeyPressCount(Key k)
    {
        int presses = 0;
        foreach (var p in _current.KeyPresses) if (p == k) presses++;
        if (presses == 0 && _current.KeysPressed.Contains(k)) presses = 1;
        return presses + (_current.KeysRepeated.Contains(k) ? 1 : 0);
    }

    // A modifier released in this frame still counts: a quick Ctrl+A may let go of Ctrl before the frame reads the A.
    public static bool Shift => Modifier(Key.LeftShift, Key.RightShift);
    public static bool Control => Modifier(Key.LeftControl, Key.RightControl);
    public static bool Alt => Modifier(Key.LeftAlt, Key.RightAlt);

    private static bool Modifier(Key left, Key right) => GetKey(left) || GetKey(right) || GetKeyUp(left) || GetKeyUp(right);

    public static int TouchCount => _current.Touches.Count;
    public static Touch GetTouch(int index) => _current.Touches[index];
    public static IReadOnlyList<Touch> Touches => _current.Touches;

    /// <summary>Files dropped onto the window this frame (full paths), empty on most frames.</summary>
    public static IReadOnlyList<string> DroppedFiles => _current.DroppedFiles;

    /// <summary>The system clipboard; the headless host keeps it in memory.</summary>
    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();

    internal static void BeginFrame(InputSnapshot snapshot) => _current = snapshot;

    /// <summary>
    /// Takes the text typed before this frame's Tab out of <see cref="InputString"/> (which keeps what came after)
    /// and hands it to the caller, the field the Tab leaves. Empty when nothing was typed before a Tab.
    /// </summary>
    internal static string TakeTextBeforeTab()
    {
        var before = _current.TextBeforeTab;
        if (string.IsNullOrEmpty(before) || !_current.Text.StartsWith(before, StringComparison.Ordinal)) return "";
        _current.Text = _current.Text[before.Length..];
        _current.TextBeforeTab = null;
        return before;
    }
    internal static InputSnapshot Current => _current;
}
