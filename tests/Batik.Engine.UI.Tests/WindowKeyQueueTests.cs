using Batik.Engine.Input;
using Batik.Engine.Raylib;
using RKey = Raylib_cs.KeyboardKey;

namespace Batik.Engine.UI.Tests;

/// <summary>How the window's press queue becomes the frame's input, without opening a window.</summary>
public class WindowKeyQueueTests
{
    public static TheoryData<RKey[], RKey[], Key[], Key[]> Cases => new()
    {
        // Fifteen quick BackSpaces between two frames: every one counts and none is left held.
        { Enumerable.Repeat(RKey.Backspace, 15).ToArray(), Array.Empty<RKey>(), Enumerable.Repeat(Key.Backspace, 15).ToArray(), Array.Empty<Key>() },
        // A quick Ctrl+A: both presses are seen although both keys are up again.
        { new[] { RKey.LeftControl, RKey.A }, Array.Empty<RKey>(), new[] { Key.LeftControl, Key.A }, Array.Empty<Key>() },
        // A key still down stays held; keypad Enter is Enter.
        { new[] { RKey.KpEnter, RKey.Z }, new[] { RKey.Z }, new[] { Key.Enter, Key.Z }, new[] { Key.Z } },
    };

    public static TheoryData<RKey[], string[], bool, string?> TabCases => new()
    {
        // The characters of the keys before the Tab were typed before it; the rest after.
        { new[] { RKey.A, RKey.B, RKey.Tab, RKey.C }, new[] { "a", "b", "c" }, false, "ab" },
        // Shift types no character of its own; "@" is its digit key's.
        { new[] { RKey.LeftShift, RKey.Two, RKey.Tab, RKey.X }, new[] { "@", "x" }, false, "@" },
        { new[] { RKey.Kp1, RKey.KpEnter, RKey.Tab }, new[] { "1" }, false, "1" },
        { new[] { RKey.Tab, RKey.A }, new[] { "a" }, false, "" },
        // No Tab: nothing to split.
        { new[] { RKey.A, RKey.B }, new[] { "a", "b" }, false, null },
        // Ctrl+A types nothing: the letter after the Tab stays after it.
        { new[] { RKey.LeftControl, RKey.A, RKey.Tab, RKey.X }, new[] { "x" }, false, "" },
        { new[] { RKey.A, RKey.Tab, RKey.X }, new[] { "x" }, true, "" },
    };

    [Theory]
    [MemberData(nameof(TabCases))]
    public void TheTextTypedBeforeAQueuedTabIsToldApart(RKey[] queued, string[] typed, bool commandKeyDown, string? beforeTab)
    {
        Assert.Equal(beforeTab, RaylibInput.TextBeforeTab(queued, typed, commandKeyDown));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryQueuedPressCountsAndReleasedTapsAreReleased(RKey[] queued, RKey[] stillDown, Key[] presses, Key[] held)
    {
        var s = new InputSnapshot();
        RaylibInput.AddQueuedPresses(s, queued, k => stillDown.Contains(k));
        Assert.Equal(presses, s.KeyPresses);
        Assert.Equal(held.ToHashSet(), s.HeldKeys);
        Assert.Equal(presses.Except(held).ToHashSet(), s.KeysReleased);
    }
}
