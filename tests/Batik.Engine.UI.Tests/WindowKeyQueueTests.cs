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
