using System.Collections;
using Batik.Engine.Core;

namespace Batik.Engine.Routines;

/// <summary>
/// A resumable routine owned by a component and stepped once per frame. It can yield null (next frame),
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitForSeconds"/>, any <see cref="YieldInstruction"/>,
/// a nested IEnumerator (run in place), another <see cref="Coroutine"/>, or a Task.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waitingOn;
    private long _resumeAfterFrame = -1;
    private double _resumeAtTime;
    private bool _endOfFrame;
    private bool _advancing;

    public Component Owner { get; }
    public bool IsDone { get; private set; }
    public override bool KeepWaiting => !IsDone;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    /// <summary>
    /// Ends the routine and disposes every level of its stack, innermost first, so its finally blocks run (a request
    /// in a using block is disposed when a panel hides or the scene changes). A routine stopping itself is disposed
    /// once its step returns, never while it runs.
    /// </summary>
    internal void Finish()
    {
        IsDone = true;
        _waitingOn = null;
        if (!_advancing) DisposeStack();
    }

    private void DisposeStack()
    {
        while (_stack.Count > 0)
        {
            var level = _stack.Pop();
            try { (level as IDisposable)?.Dispose(); }
            catch (Exception e) { Log.Error($"{Owner.LogTag} Stopping a routine on '{Owner.Name}' failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    /// <summary>Runs synchronously up to the first yield, as starting a routine does.</summary>
    internal void StepFirst() => Advance();

    /// <summary>One frame's step in the normal phase (after updates) or in the end-of-frame phase.</summary>
    internal void Step(bool endOfFramePhase)
    {
        if (IsDone) return;
        if (!Owner.IsAlive || Owner.GameObject is not { ActiveInHierarchy: true }) { Finish(); return; }
        if (_endOfFrame != endOfFramePhase) return;
        if (!ReadyToResume()) return;
        Advance();
    }

    private bool ReadyToResume()
    {
        if (_waitingOn is WaitForEndOfFrame) return true;
        // Whatever was yielded, the routine resumes in a later frame than the one it yielded in.
        if (Time.FrameCount <= _resumeAfterFrame) return false;
        return _waitingOn switch
        {
            WaitForSeconds => Time.TimeAsDouble >= _resumeAtTime,
            YieldInstruction y => !y.KeepWaiting,
            Task t => t.IsCompleted,
            _ => true,
        };
    }

    private void Advance()
    {
        _waitingOn = null;
        _endOfFrame = false;
        _advancing = true;
        try { RunUntilYield(); }
        finally
        {
            _advancing = false;
            if (IsDone) DisposeStack();
        }
    }

    private void RunUntilYield()
    {
        while (_stack.Count > 0 && !IsDone)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"{Owner.LogTag} Routine failed on '{Owner.Name}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                _stack.Pop();
                Finish();
                Owner.Routines.Remove(this);
                return;
            }
            if (!moved) { _stack.Pop(); continue; }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            _waitingOn = yielded;
            _resumeAfterFrame = Time.FrameCount;
            if (yielded is WaitForSeconds w) _resumeAtTime = Time.TimeAsDouble + w.Seconds;
            _endOfFrame = yielded is WaitForEndOfFrame;
            return;
        }
        if (_stack.Count == 0 && !IsDone)
        {
            IsDone = true;
            Owner.Routines.Remove(this);
        }
    }
}
