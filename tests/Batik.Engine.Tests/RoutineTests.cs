/*
 * Checks when routines resume and how they end, using a headless host that is stepped frame by
 * frame. The constructor makes one Runner component and runs a frame; each test then starts
 * routines on it and steps the host. The routines write to _trace, often with the frame number,
 * and the tests compare that list with the expected order.
 */
using System.Collections;
using Batik.Engine.Core;
using Batik.Engine.Routines;

namespace Batik.Engine.Tests;

public class RoutineTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly Runner _runner;
    private readonly List<string> _trace = new();

    public RoutineTests()
    {
        _runner = new GameObject("Runner").AddComponent<Runner>();
        _t.Host.Step();
    }

    public void Dispose() => _t.Dispose();

    private sealed class Runner : Component { }

    /// <summary>
    /// The first entry is written inside StartCoroutine and the second when the instruction lets
    /// go, so their frame numbers give the length of the wait.
    /// </summary>
    private IEnumerator Waits(object instruction)
    {
        _trace.Add($"before@{Time.FrameCount}");
        yield return instruction;
        _trace.Add($"after@{Time.FrameCount}");
    }

    /// <summary>
    /// The timed waits follow from 60 fps: 0.5 s is 30 frames and 0.25 s is 15. The two conditions
    /// use absolute frame numbers, so they depend on the frame already run in the constructor: from
    /// frame 2, reaching 12 takes 10 frames and reaching 7 takes 5.
    /// </summary>
    public static TheoryData<string, Func<object>, int> WaitKinds => new()
    {
        // name, instruction, frames the routine stays suspended at 60 fps
        { "next frame", () => null!, 1 },
        { "scaled seconds", () => new WaitForSeconds(0.5f), 30 },
        { "real seconds", () => new WaitForSecondsRealtime(0.25f), 15 },
        { "condition", () => new WaitUntil(() => Time.FrameCount >= 12), 10 },
        { "while condition", () => new WaitWhile(() => Time.FrameCount < 7), 5 },
    };

    [Theory]
    [MemberData(nameof(WaitKinds))]
    public void EachWaitKindResumesAtItsFrame(string name, Func<object> make, int frames)
    {
        long start = Time.FrameCount;
        _runner.StartCoroutine(Waits(make()));
        // Three frames more than expected let a slightly late routine finish, so that the range
        // check reports it by its frame.
        _t.Host.Step(frames + 3);
        Assert.True(_trace.Count == 2, name);
        Assert.Equal($"before@{start}", _trace[0]);
        long resumed = long.Parse(_trace[1].Split('@')[1], System.Globalization.CultureInfo.InvariantCulture);
        // One extra frame is accepted, so the half-second wait may take 30 or 31 frames but not
        // 29.
        Assert.InRange(resumed - start, frames, frames + 1);
    }

    [Fact]
    public void ScaledWaitsStopWithTheTimeScaleWhileRealWaitsGoOn()
    {
        Time.TimeScale = 0f;
        var scaled = _runner.StartCoroutine(Waits(new WaitForSeconds(0.1f)));
        var real = _runner.StartCoroutine(Waits(new WaitForSecondsRealtime(0.1f)));
        // Twenty frames at 60 fps are about 0.33 s, well past both 0.1 s waits, so only the
        // stopped time scale can hold the first one back.
        _t.Host.Step(20);
        Assert.False(scaled.IsDone);
        Assert.True(real.IsDone);
        // The time scale is static and would otherwise stay at zero for code that runs later.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void EndOfFrameResumesAfterDrawingInTheSameFrame()
    {
        _t.Host.Draw = () => _trace.Add($"draw@{Time.FrameCount}");
        IEnumerator R()
        {
            // Without this yield the first entry would be written inside StartCoroutine, before
            // the frame under test begins.
            yield return null;
            _trace.Add($"update@{Time.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            _trace.Add($"end@{Time.FrameCount}");
        }
        _runner.StartCoroutine(R());
        _t.Host.Step(1);
        var f = Time.FrameCount;
        Assert.Equal(new[] { $"update@{f}", $"draw@{f}", $"end@{f}" }, _trace);
    }

    [Fact]
    public void NestedRoutinesRunInPlaceAndAwaitedRoutinesFinishFirst()
    {
        IEnumerator Inner(string tag) { _trace.Add(tag + "1"); yield return null; _trace.Add(tag + "2"); }
        IEnumerator Outer()
        {
            yield return Inner("nested");
            // The inner routine writes "awaited1" as soon as it is started, and the outer one goes
            // on only after "awaited2".
            yield return _runner.StartCoroutine(Inner("awaited"));
            _trace.Add("outer done");
        }
        var co = _runner.StartCoroutine(Outer());
        _t.Host.Step(5);
        Assert.True(co.IsDone);
        Assert.Equal(new[] { "nested1", "nested2", "awaited1", "awaited2", "outer done" }, _trace);
    }

    [Fact]
    public void RoutinesStopByHandleOnDeactivationAndOnDestroy()
    {
        IEnumerator Forever() { while (true) { _trace.Add("tick"); yield return null; } }
        var byHandle = _runner.StartCoroutine(Forever());
        // The routine has ticked once inside StartCoroutine, so exactly one entry must remain
        // after three more frames.
        _runner.StopCoroutine(byHandle);
        _t.Host.Step(3);
        Assert.Single(_trace);

        var other = new GameObject("Other").AddComponent<Runner>();
        var a = other.StartCoroutine(Forever());
        other.GameObject.SetActive(false);
        var b = _runner.StartCoroutine(Forever());
        // The total checked below is one tick from byHandle, one from a and two from b.
        GameObject.Destroy(_runner.GameObject);
        _t.Host.Step(3);
        Assert.True(a.IsDone);
        Assert.True(b.IsDone);
        // One tick each when started, one more for the routine whose object is destroyed at the end of that frame.
        Assert.Equal(4, _trace.Count);
    }

    [Fact]
    public void ARoutineThatThrowsIsLoggedAndEnded()
    {
        // The yield moves the exception out of the StartCoroutine call and into a later frame,
        // where the host has to catch it.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("broken step"); }
        var co = _runner.StartCoroutine(Bad());
        _t.Host.Step(3);
        Assert.True(co.IsDone);
        // The component class and the object are both called Runner, so this line cannot show
        // which name stands in which place.
        Assert.True(_t.Host.LogContains("[Runner] Routine failed on 'Runner': InvalidOperationException: broken step"));
    }

    [Fact]
    public void ARoutineWaitsForATask()
    {
        // The test decides when the task completes: five frames must not end the wait, and two are
        // enough once the result is set.
        var tcs = new TaskCompletionSource();
        var co = _runner.StartCoroutine(Waits(tcs.Task));
        _t.Host.Step(5);
        Assert.False(co.IsDone);
        tcs.SetResult();
        _t.Host.Step(2);
        Assert.True(co.IsDone);
    }
}
