/*
 * Plays one player's path from registration through the lobby's play panel into the fourth motif
 * scene, then draws, evaluates and returns. PlayerJourney runs the app with its services, and
 * TracingHand turns the reference picture's contours into mouse input. The score kept by
 * DrawingEvaluator is then looked for in the player's statistics. The steps share that one running
 * app, so each needs the screen the one before it opened.
 */
using Batik.App.ARDraw;
using Batik.App.Backend;
using Batik.App.Backend.Models;
using Batik.App.Kernel;
using Batik.App.Scoring;
using Batik.App.Tests.EndToEnd;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Tests.ARDraw;

/// <summary>From the lobby's play panel into a motif scene, a tracing scored on the device, and back.</summary>
public class MotifJourneyScoringTests
{
    [Fact]
    public async Task AMotifEntryOpensItsSceneWhoseScoreBecomesAStatisticAndBackReopensThePlayPanel()
    {
        await using var j = PlayerJourney.Start();
        j.RegisterThroughTheLobby("wulan@batik.id");
        j.Host.ClickObject("Play_Button");
        j.Host.ClickObject("List4_Play_Button");
        Assert.True(j.Run.Visible("ParentalAdvisoryPanel"));
        j.Host.ClickObject("Advisory_Continue_Button");
        // Scene indexes start at zero while buttons and content ids start at one, so List4 opens
        // MotifScenes[3], whose content id is "4" and whose statistic is DISTSInspired_4.
        Assert.True(j.RunPaced(() => SceneManager.ActiveSceneName == SceneNames.MotifScenes[3], 5));
        j.Host.Step(3);

        var evaluator = GameObject.FindObjectOfType<DrawingEvaluator>(includeInactive: true)!;
        var panel = GameObject.FindObjectOfType<UIManager>(includeInactive: true)!;
        Assert.Equal("4", evaluator.contentId);
        var draw = GameObject.FindObjectOfType<Batik.App.ARDraw.ARDraw>(includeInactive: true)!;
        new TracingHand(j.Host, draw.arCamera!, draw.strokeSurface!.Frame!.Value).Draw(TracingHand.Contours(evaluator.referenceTexture!, strokes: 80));
        j.Host.ClickObject("Evaluate_Button");
        Assert.True(j.Run.WaitFor(() => panel.finalReportPanel!.ActiveSelf, 10), panel.statusText!.Value);
        j.Screenshot("5-motif-scene-result");

        List<StatisticValue>? values = null;
        Assert.True(j.Run.WaitFor(() =>
        {
            // Each poll clears the last answer, so only a fresh reply can end the wait. A failed
            // request gives an empty list, which matches nothing and leads to another try.
            values = null;
            GameBackendClient.Instance.GetPlayerStatistics(["DISTSInspired_4"], v => values = v, _ => values = []);
            j.Host.RunUntil(() => values != null, 10);
            return values!.Any(v => v.Value == DrawingEvaluator.StatisticValue(evaluator.lastScore));
        }, 15), "the statistic was not written");

        j.Host.ClickObject("BackToLobby_Button");
        Assert.True(j.RunPaced(() => SceneManager.ActiveSceneName == SceneNames.Lobby, 5));
        Assert.True(j.Run.WaitForCanvas("Batik_List"), "the play panel did not reopen: " + j.Errors());
    }
}
