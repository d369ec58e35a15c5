using System.Numerics;
using Batik.Engine.Input;
using RL = Raylib_cs.Raylib;
using RKey = Raylib_cs.KeyboardKey;
using RMouse = Raylib_cs.MouseButton;

namespace Batik.Engine.Raylib;

/// <summary>
/// Reads the window's keyboard and mouse once per frame into an engine input snapshot. Key presses come from the
/// window's press queue as well as the key states, because a tap pressed and released between two frames leaves
/// no trace in the states. Mouse buttons have no such queue in the window; on X11 a
/// <see cref="ServerButtonWatcher"/> counts the server's presses and a <see cref="ClickLedger"/> per button puts
/// back the quick clicks the states missed.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (PointerButton Button, RMouse Raylib)[] ButtonMap =
        { (PointerButton.Left, RMouse.Left), (PointerButton.Right, RMouse.Right), (PointerButton.Middle, RMouse.Middle) };
    private readonly ServerButtonWatcher? _watcher;
    private readonly ClickLedger[] _ledgers = { new(), new(), new() };

    private static readonly (Key Key, RKey Raylib)[] KeyMap = BuildKeyMap();
    private readonly HashSet<Key> _held = new();

    public RaylibInput(ServerButtonWatcher? watcher = null) => _watcher = watcher;

    private static (Key, RKey)[] BuildKeyMap()
    {
        var list = new List<(Key, RKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, RKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, RKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, RKey.F1 + i));
        list.AddRange(new[]
        {
            (Key.Space, RKey.Space), (Key.Enter, RKey.Enter), (Key.Enter, RKey.KpEnter), (Key.Escape, RKey.Escape),
            (Key.Backspace, RKey.Backspace), (Key.Delete, RKey.Delete), (Key.Tab, RKey.Tab),
            (Key.Left, RKey.Left), (Key.Right, RKey.Right), (Key.Up, RKey.Up), (Key.Down, RKey.Down),
            (Key.Home, RKey.Home), (Key.End, RKey.End), (Key.PageUp, RKey.PageUp), (Key.PageDown, RKey.PageDown),
            (Key.LeftShift, RKey.LeftShift), (Key.RightShift, RKey.RightShift),
            (Key.LeftControl, RKey.LeftControl), (Key.RightControl, RKey.RightControl),
            (Key.LeftAlt, RKey.LeftAlt), (Key.RightAlt, RKey.RightAlt),
            (Key.Minus, RKey.Minus), (Key.Equals, RKey.Equal), (Key.Plus, RKey.KpAdd),
        });
        return list.ToArray();
    }

    public InputSnapshot Read()
    {
        var s = new InputSnapshot { MousePosition = RL.GetMousePosition(), Scroll = new Vector2(0, RL.GetMouseWheelMove()) };
        var queued = new List<RKey>();
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed()) queued.Add((RKey)k);
        AddQueuedPresses(s, queued, k => RL.IsKeyDown(k));
        foreach (var (key, rk) in KeyMap)
        {
            if (RL.IsKeyPressed(rk) && !s.KeysPressed.Contains(key)) s.KeysPressed.Add(key);
            if (RL.IsKeyPressedRepeat(rk)) s.KeysRepeated.Add(key);
            if (RL.IsKeyReleased(rk)) s.KeysReleased.Add(key);
            if (RL.IsKeyDown(rk)) s.HeldKeys.Add(key);
        }
        ReadButtons(s);
        var typed = new List<string>();
        for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed()) typed.Add(char.ConvertFromUtf32(cp));
        s.Text = string.Concat(typed);
        s.TextBeforeTab = TextBeforeTab(queued, typed, CommandKeyDown());
        ReadDroppedFiles(s);
        return s;
    }

    private void ReadButtons(InputSnapshot s)
    {
        _watcher?.Poll();
        bool inWindow = RL.IsCursorOnScreen();
        for (int i = 0; i < ButtonMap.Length; i++)
        {
            var (b, rb) = ButtonMap[i];
            bool pressed = RL.IsMouseButtonPressed(rb), down = RL.IsMouseButtonDown(rb);
            if (pressed) s.ButtonsPressed.Add(b);
            if (RL.IsMouseButtonReleased(rb)) s.ButtonsReleased.Add(b);
            if (down) s.HeldButtons.Add(b);
            if (_watcher != null) AddRecoveredClick(s, b, _ledgers[i].Step(_watcher.Presses(b), pressed, down, inWindow));
        }
    }

    /// <summary>A recovered click presses in one frame and releases in the next, as a person's click does.</summary>
    private static void AddRecoveredClick(InputSnapshot s, PointerButton b, ClickStep step)
    {
        if (step == ClickStep.Press) { s.ButtonsPressed.Add(b); s.HeldButtons.Add(b); }
        else if (step == ClickStep.Release) s.ButtonsReleased.Add(b);
    }

    /// <summary>Each queued press counts once; a key no longer down was released within the same frame.</summary>
    internal static void AddQueuedPresses(InputSnapshot s, IEnumerable<RKey> queued, Func<RKey, bool> isDown)
    {
        foreach (var rk in queued)
            foreach (var (key, mapped) in KeyMap)
                if (mapped == rk) s.AddKeyPress(key, releasedAgain: !isDown(rk));
    }

    private static readonly RKey[] CommandKeys = { RKey.LeftControl, RKey.RightControl, RKey.LeftAlt, RKey.LeftSuper, RKey.RightSuper };

    private static bool CommandKeyDown() => CommandKeys.Any(k => RL.IsKeyDown(k));

    /// <summary>
    /// The window queues key presses and typed characters apart, so their order within a frame is lost. Each
    /// press of a character key types one character, in order: the characters of the character keys pressed before
    /// the frame's first Tab were typed before it. With a command key involved letters type nothing, so they are not
    /// counted. Null when no Tab was pressed.
    /// </summary>
    internal static string? TextBeforeTab(IReadOnlyList<RKey> queued, IReadOnlyList<string> typed, bool commandKeyDown)
    {
        int tab = -1;
        for (int i = 0; i < queued.Count && tab < 0; i++) if (queued[i] == RKey.Tab) tab = i;
        if (tab < 0) return null;
        bool command = commandKeyDown || queued.Any(k => CommandKeys.Contains(k));
        int count = command ? 0 : queued.Take(tab).Count(TypesACharacter);
        return string.Concat(typed.Take(count));
    }

    /// <summary>The keys that type a character: space to grave accent, and the keypad's digits and signs.</summary>
    private static bool TypesACharacter(RKey key) =>
        key is >= RKey.Space and <= RKey.Grave || (key is >= RKey.Kp0 and <= RKey.KpEqual && key != RKey.KpEnter);

    private static unsafe void ReadDroppedFiles(InputSnapshot s)
    {
        if (!RL.IsFileDropped()) return;
        var files = RL.LoadDroppedFiles();
        try
        {
            for (int i = 0; i < files.Count; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)files.Paths[i]) is { Length: > 0 } path) s.DroppedFiles.Add(path);
        }
        finally { RL.UnloadDroppedFiles(files); }
    }
}
