/*
 * Starts a download nested two iterators deep against a slow address, stops it in one of five ways
 * and checks that everything unwinds. A shared trace records the order of the finally blocks, and
 * the request is held in an outer variable so its state can be read after the routine is gone. A
 * second test covers a routine that stops itself in the middle of a step.
 */
using System.Collections;
using Batik.Engine.Core;
using Batik.Engine.Routines;
using Batik.Engine.Web;

namespace Batik.Engine.Tests;

/// <summary>However a routine is stopped, its finally blocks run: a download in flight is aborted and disposed.</summary>
public class RoutineStopTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly LoopbackServer _server = new();
    public void Dispose() { _server.Dispose(); _t.Dispose(); }

    private sealed class Runner : Component { }

    public static TheoryData<string> Stops => new() { "stop by handle", "stop all", "panel hidden", "object destroyed", "scene changed" };

    [Theory]
    [MemberData(nameof(Stops))]
    public void AStoppedDownloadDisposesItsRequest(string stop)
    {
        SceneRegistry.Register("Empty_Scene", _ => { });
        SceneRegistry.Register("Other_Scene", _ => { });
        // The runner is created after this scene is loaded, so the "scene changed" case has a
        // scene to leave together with its objects.
        _t.Host.LoadScene("Empty_Scene");
        var runner = new GameObject("Downloader").AddComponent<Runner>();
        var trace = new List<string>();
        WebRequest? request = null;
        IEnumerator Inner()
        {
            try { yield return request!.SendWebRequest(); }
            finally { trace.Add("inner finally"); }
        }
        IEnumerator Download()
        {
            // The using scope encloses the try block, so the request is disposed after "outer
            // finally" is recorded.
            using var req = WebRequest.Get(_server.BaseUrl + "slow");
            request = req;
            try { yield return Inner(); }
            finally { trace.Add("outer finally"); }
        }
        var co = runner.StartCoroutine(Download());
        // A few frames bring the routine into its wait; the request must still be alive, or the
        // checks below would prove nothing.
        _t.Host.Step(3);
        Assert.False(request!.IsDisposed);

        switch (stop)
        {
            case "stop by handle": runner.StopCoroutine(co); break;
            case "stop all": runner.StopAllCoroutines(); break;
            case "panel hidden": runner.GameObject.SetActive(false); break;
            case "object destroyed": GameObject.Destroy(runner.GameObject); break;
            case "scene changed": SceneManager.LoadScene("Other_Scene"); break;
        }
        // Destroying an object does not take effect within the call, so frames have to pass before
        // the result is checked.
        _t.Host.Step(2);

        Assert.True(co.IsDone);
        Assert.Equal(new[] { "inner finally", "outer finally" }, trace);
        Assert.True(request.IsDisposed);
        // The request may report its end later than its disposal, so the host keeps running until
        // IsDone is set.
        Assert.True(_t.Host.RunUntil(() => request.IsDone, 3), "the aborted request did not end");
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void ARoutineThatStopsItselfIsDisposedAfterItsStep()
    {
        var runner = new GameObject("Self").AddComponent<Runner>();
        var trace = new List<string>();
        Coroutine? self = null;
        IEnumerator Body()
        {
            try
            {
                // StartCoroutine runs the body up to this yield before it returns, so self is
                // assigned by the time the next line of the body uses it.
                yield return null;
                // The step that is running goes on to its next yield, which records "after stop";
                // only then is the iterator disposed, so "never" is not reached.
                runner.StopCoroutine(self);
                trace.Add("after stop");
                yield return null;
                trace.Add("never");
            }
            finally { trace.Add("finally"); }
        }
        self = runner.StartCoroutine(Body());
        _t.Host.Step(4);
        Assert.Equal(new[] { "after stop", "finally" }, trace);
    }
}
