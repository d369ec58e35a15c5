namespace Batik.Engine.Raylib;

/// <summary>What the ledger adds to one button's frame.</summary>
internal enum ClickStep { None, Press, Release }

/// <summary>
/// Squares one mouse button's presses as the X server counted them with the presses the window reported, and
/// gives back the ones the window lost: a press and release that reached the window between two frames.
/// The two come over separate connections, so a server press is only judged once the window has had a frame to
/// report it; a window press that comes first is kept as credit for the server press that follows. A lost click
/// comes back as a press in one frame and a release in the next, where the pointer is now, and only while the
/// pointer is over the window (presses elsewhere on the screen are someone else's).
/// </summary>
internal sealed class ClickLedger
{
    /// <summary>Frames a window press waits for its server press before it is forgotten.</summary>
    private const int CreditFrames = 3;
    /// <summary>Frames an unreported server press waits (a button held down) before it is dropped.</summary>
    private const int StaleFrames = 30;

    private readonly Queue<long> _unreported = new();
    private int _credit;
    private long _creditUntil;
    private bool _releaseDue;
    private long _frame;

    /// <param name="serverPresses">Presses the server sent since the last frame.</param>
    /// <param name="windowPressed">The window reports a press this frame.</param>
    /// <param name="windowDown">The window has the button down this frame.</param>
    /// <param name="pointerInWindow">The pointer is over the window.</param>
    public ClickStep Step(int serverPresses, bool windowPressed, bool windowDown, bool pointerInWindow)
    {
        _frame++;
        TakeServerPresses(serverPresses);
        if (windowPressed) MatchWindowPress();
        while (_unreported.Count > 0 && _frame - _unreported.Peek() > StaleFrames) _unreported.Dequeue();
        if (_releaseDue)
        {
            _releaseDue = false;
            return ClickStep.Release;
        }
        return windowPressed || windowDown ? ClickStep.None : GiveBackLostPress(pointerInWindow);
    }

    private void TakeServerPresses(int presses)
    {
        if (_frame > _creditUntil) _credit = 0;
        for (int i = 0; i < presses; i++)
        {
            if (_credit > 0) _credit--;
            else _unreported.Enqueue(_frame);
        }
    }

    private void MatchWindowPress()
    {
        if (_unreported.Count > 0) { _unreported.Dequeue(); return; }
        _credit++;
        _creditUntil = _frame + CreditFrames;
    }

    /// <summary>A press seen in an earlier frame that the window still has not reported was lost by the window.</summary>
    private ClickStep GiveBackLostPress(bool pointerInWindow)
    {
        if (_unreported.Count == 0 || _unreported.Peek() == _frame) return ClickStep.None;
        _unreported.Dequeue();
        if (!pointerInWindow) return ClickStep.None;
        _releaseDue = true;
        return ClickStep.Press;
    }
}
