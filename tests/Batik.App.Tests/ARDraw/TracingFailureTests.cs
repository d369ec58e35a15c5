/*
 * Runs the tracing scene on a tracked cloth with the similarity service out of reach and checks
 * what the player sees and what is stored. The motif is chosen before the scene loads, and the
 * cloth must be tracked before the hand can draw, because the strokes are aimed at its frame. The
 * user data is read back from the backend at the end, so a record written in spite of the failure
 * would be found.
 */
using Batik.App.ARDraw;
using Batik.App.Backend;
using Batik.App.Backend.Models;
using Batik.App.Catalogue;
using Batik.App.Kernel;
using Batik.App.Tests.ARScan;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Tests.ARDraw;

/// <summary>Failures of the tracing scene's evaluation reach the player and store nothing over the progress.</summary>
public class TracingFailureTests
{
    private static T Find<T>() where T : class => GameObject.FindObjectOfType<T>(includeInactive: true)!;

    [Theory]
    [InlineData("/imaging/no-such-endpoint", "Penilaian gagal: Request gagal: ")]
    [InlineData("closed port", "Penilaian gagal: Request gagal: ")]
    public async Task AFailedScoreIsToldOnTheStatusLineAndNoProgressIsStored(string endpoint, string told)
    {
        await using var rig = ARScanTestRig.Start();
        var kawung = rig.Catalogue().First(m => m.nama == "Kawung");
        ARScanTestRig.Choose(kawung);
        rig.Host.LoadScene(SceneNames.ArDraw);
        var surface = Find<TrackedClothSurface>();
        Assert.True(rig.RunPaced(() => surface.TrackedCloth != null, 30), "the cloth is not tracked");
        var manager = Find<UIManager_AR>();
        var similarity = Find<ImageSimilarityAPI>();
        // The two cases fail at different points: one address is a local port where no server is
        // expected to answer, the other reaches the running services at a path they do not offer.
        // The player is told the same in both.
        similarity.serverUrl = endpoint == "closed port" ? "http://127.0.0.1:9/dists" : rig.Services.Running.BaseAddress + endpoint;
        var draw = Find<Batik.App.ARDraw.ARDraw>();
        new TracingHand(rig.Host, draw.arCamera!, surface.Frame!.Value).Draw(TracingHand.Scribble(3, seed: 1));

        rig.Host.ClickObject("Evaluate_Button");
        Assert.True(rig.RunPaced(() => !manager.IsEvaluating, 30));

        Assert.StartsWith(told, manager.statusText!.Value);
        Assert.False(manager.finalReportPanel!.ActiveSelf);
        // The loading panel must be closed on failure too, or it would stay over the scene.
        Assert.False(manager.loadingPanel!.ActiveSelf);
        Assert.True(rig.Host.LogContains("[PROCESS TIME] Evaluate Drawing Failed - Similarity API"));
        Dictionary<string, UserDataRecord>? data = null;
        GameBackendClient.Instance.GetUserData(r => data = r.Data, _ => data = []);
        Assert.True(rig.Host.RunUntil(() => data != null, 20));
        // Neither the motif's stars nor the latest score may exist, since this was the player's
        // first evaluation and it gave no score.
        Assert.False(data!.ContainsKey(MotifProgress.StarKey(kawung.batikId)));
        Assert.False(data.ContainsKey("latest_submission_score"));
    }
}
