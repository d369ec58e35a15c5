/*
 * Each case opens the drawing scene for one motif, waits for the cloth to be tracked and draws a
 * scribble on it. Only then is the fault armed and the evaluation started, so the loading of the
 * scene runs undisturbed. The second evaluation, with the fault cleared, uses the drawing left
 * from the first.
 */
using Batik.App.ARDraw;
using Batik.App.Kernel;
using Batik.App.Storage;
using Batik.App.Tests.ARDraw;
using Batik.App.Tests.ARScan;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Tests.Reliability;

/// <summary>
/// The tracing evaluation with the storage or the image backend failing in each way the proxy knows: the player
/// is told, the loading panel closes, the scene stays usable, and the same drawing scores once the service is back.
/// </summary>
public class TracingEvaluationDrillTests
{
    /// <summary>
    /// Inactive objects count too, so a component on a hidden object is found; a missing one gives
    /// null despite the return type.
    /// </summary>
    private static T Find<T>() where T : class => GameObject.FindObjectOfType<T>(includeInactive: true)!;

    public static TheoryData<string, Fault> Cases()
    {
        var cases = new TheoryData<string, Fault>();
        foreach (var fault in DrillCases.AllFaults)
            cases.Add("/imaging", fault);
        foreach (var fault in new[] { Fault.Stopped, Fault.Slow, Fault.HtmlPage, Fault.ServerError })
            cases.Add("/storage", fault);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task AFailingServiceIsToldAndTheRetryScoresOnceItIsBack(string service, Fault fault)
    {
        FaultProxy? proxy = null;
        await using var rig = ARScanTestRig.Start(route: FaultProxy.InFront(p => proxy = p));
        // The route callback has filled proxy by now. Declared after the rig, it is disposed
        // before it.
        await using var _ = proxy!;
        var kawung = rig.Catalogue().First(m => m.nama == "Kawung");
        ARScanTestRig.Choose(kawung);
        rig.Host.LoadScene(SceneNames.ArDraw);
        var surface = Find<TrackedClothSurface>();
        // The drawing below reads surface.Frame, so the cloth has to be tracked first.
        Assert.True(rig.RunPaced(() => surface.TrackedCloth != null, 30), "the cloth is not tracked");
        var manager = Find<UIManager_AR>();
        Find<ImageSimilarityAPI>().requestTimeoutSeconds = 1;
        SupabaseStorage.Instance.uploadTimeoutSeconds = 1;
        SupabaseStorage.Instance.functionTimeoutSeconds = 1;
        // Longer than the one-second limits above, so the Slow fault runs into them.
        proxy!.SlowDelay = TimeSpan.FromSeconds(3);
        var draw = Find<Batik.App.ARDraw.ARDraw>();
        new TracingHand(rig.Host, draw.arCamera!, surface.Frame!.Value).Draw(TracingHand.Scribble(3, seed: 1));

        proxy.Prefix = service;
        proxy.Fault = fault;
        rig.Host.ClickObject("Evaluate_Button");
        Assert.True(rig.RunPaced(() => !manager.IsEvaluating, 30), "the evaluation never ended");
        Assert.True(proxy.Spoiled > 0, "the fault was never hit");
        string told = manager.statusText!.Value;
        Assert.False(string.IsNullOrWhiteSpace(told), "nothing told");
        Assert.False(told.Contains('<'), "raw markup told: " + told);
        // A failed evaluation must not show a report, since there is no score to put in it.
        Assert.False(manager.finalReportPanel!.ActiveSelf);
        Assert.False(manager.loadingPanel!.ActiveSelf);

        proxy.Fault = Fault.None;
        // Pressed without drawing again, so the report below shows that the failure left the
        // strokes usable.
        rig.Host.ClickObject("Evaluate_Button");
        Assert.True(rig.RunPaced(() => !manager.IsEvaluating, 30), "the retry never ended");
        Assert.True(manager.finalReportPanel.ActiveSelf, "the retry did not score: " + manager.statusText.Value);
        Assert.False(manager.loadingPanel.ActiveSelf);
    }
}
