using System.Numerics;

namespace Batik.Engine.Input;

/// <summary>
/// What the input device reported for one frame. Presses and releases are listed as events, so a press
/// and release within the same frame are both seen.
/// </summary>
public sealed class InputSnapshot
{
    public Vector2 MousePosition;
    public bool MousePresent = true;
    public readonly HashSet<PointerButton> HeldButtons = new();
    public readonly HashSet<PointerButton> ButtonsPressed = new();
    public readonly HashSet<PointerButton> ButtonsReleased = new();
    public readonly HashSet<Key> HeldKeys = new();
    public readonly HashSet<Key> KeysPressed = new();
    public readonly HashSet<Key> KeysReleased = new();
    /// <summary>Keys repeated by the keyboard while held (text editing uses them).</summary>
    public readonly HashSet<Key> KeysRepeated = new();
    /// <summary>Every press of the frame in order, a key once per press: quick taps within one frame all count.</summary>
    public readonly List<Key> KeyPresses = new();
    public Vector2 Scroll;
    public string Text = "";
    /// <summary>
    /// The start of <see cref="Text"/> typed before the frame's first Tab, when a Tab was pressed in it: the field
    /// being left keeps what was typed into it, the next one gets the rest. Null when no Tab came in the frame.
    /// </summary>
    public string? TextBeforeTab;
    public readonly List<Touch> Touches = new();
    /// <summary>Full paths of files dropped onto the window this frame.</summary>
    public readonly List<string> DroppedFiles = new();

    /// <summary>Records one press of a key; a tap that was released again within the frame is released too.</summary>
    public void AddKeyPress(Key key, bool releasedAgain)
    {
        KeysPressed.Add(key);
        KeyPresses.Add(key);
        if (releasedAgain) KeysReleased.Add(key);
        else HeldKeys.Add(key);
    }

    /// <summary>A snapshot for the next frame: held state carried over, one-frame events cleared.</summary>
    public InputSnapshot NextFrame()
    {
        var next = new InputSnapshot { MousePosition = MousePosition, MousePresent = MousePresent };
        next.HeldButtons.UnionWith(HeldButtons);
        next.HeldKeys.UnionWith(HeldKeys);
        foreach (var t in Touches)
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                next.Touches.Add(t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero });
        return next;
    }
}
