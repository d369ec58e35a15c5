/*
 * Loads the first motif scene directly and follows one drawing through colour choice, tracing,
 * evaluation and result, then forces a second evaluation to fail. The first score serves as the
 * yardstick for the rest: the panel text, the stars, the stored statistic and the saved copy are
 * checked against it, and after the failure the statistic and the copy must be unchanged. Input
 * goes through the rig's host, and frames must be stepped for it to take effect.
 */
using System.Globalization;
using Batik.App.ARDraw;
using Batik.App.Backend;
using Batik.App.Backend.Models;
using Batik.App.Scoring;
using Batik.App.Tests.ARScan;
using Batik.Engine.Core;
using Batik.Engine.Platform;
using Batik.Engine.Settings;
using Batik.Engine.UI;

namespace Batik.App.Tests.ARDraw;

/// <summary>A motif scene opened from the lobby's play panel: a tracing on the paper scored on the device.</summary>
public class MotifSceneTests
{
    private static T Find<T>() where T : class => GameObject.FindObjectOfType<T>(includeInactive: true)!;

    /// <summary>
    /// Asks the backend for one statistic and steps the host until either callback has set the
    /// list, so null there means no answer yet. The result is null when the name is absent, which
    /// is also what a failed request gives.
    /// </summary>
    private static int? Statistic(ARScanTestRig rig, string name)
    {
        List<StatisticValue>? values = null;
        GameBackendClient.Instance.GetPlayerStatistics([name], v => values = v, _ => values = []);
        Assert.True(rig.Host.RunUntil(() => values != null, 20));
        return values!.FirstOrDefault(v => v.StatisticName == name)?.Value;
    }

    [Fact]
    public async Task ATracingIsScoredOnTheDeviceWithAStatisticAndACopyAndAFailureNeverShowsTheOldScore()
    {
        await using var rig = ARScanTestRig.Start();
        // The content id has to be stored before the scene loads, because the evaluator is
        // expected to hold it a few frames later.
        StoredSettings.SetString(DrawingEvaluator.ContentIdKey, "1");
        rig.Host.LoadScene(MotifScenes.All[0].SceneName);
        rig.Host.Step(3);
        var draw = Find<Batik.App.ARDraw.ARDraw>();
        var evaluator = Find<DrawingEvaluator>();
        var panel = Find<UIManager>();
        Assert.Equal("1", evaluator.contentId);
        Assert.Equal((1024, 1024), (evaluator.referenceTexture!.Width, evaluator.referenceTexture.Height));

        // Holding the mouse on the swatch picks its colour for the next strokes.
        var swatch = Find<ColorPicker>();
        var band = ((RectTransform)swatch.Transform).ScreenRect;
        // The swatch has eight bands, so 2.5 / 8 of its height is the middle of the third one,
        // index 2, which spans 2/8 to 3/8.
        rig.Host.Input.MoveMouse(band.X + band.Width / 2, band.Y + band.Height * (2.5f / 8)); rig.Host.Step();
        rig.Host.Input.Press(); rig.Host.Step(2);
        rig.Host.Input.Release(); rig.Host.Step();
        Assert.Equal(TracingControls.SwatchColours[2], draw.strokeColour);
        // The dark screen hides a dark colour, so a mark beside the column points at the band picked.
        var mark = ((RectTransform)rig.Host.FindActive("Current_Colour_Mark").Transform).ScreenRect;
        Assert.InRange(mark.Y + mark.Height / 2, band.Y + band.Height * 2 / 8, band.Y + band.Height * 3 / 8);
        // Picking a colour uses the same mouse button as drawing, so the press on the swatch must
        // not have left a stroke.
        Assert.Empty(draw.lineList);

        var hand = new TracingHand(rig.Host, draw.arCamera!, draw.strokeSurface!.Frame!.Value);
        hand.Draw(TracingHand.Contours(evaluator.referenceTexture, strokes: 120));
        Assert.All(draw.lineList, l => Assert.Equal(TracingControls.SwatchColours[2], l.StartColor));
        rig.Host.ClickObject("Evaluate_Button");
        Assert.True(rig.Host.RunUntil(() => !panel.IsEvaluating, 10));
        Assert.True(panel.finalReportPanel!.ActiveSelf, panel.statusText!.Value);
        float score = evaluator.lastScore;
        Assert.InRange(score, 0f, 1f);
        // The score runs from 0 to 1 and is shown times 100 with one decimal: 0.734 reads "73.4 /
        // 100". The invariant culture keeps the point on machines that write a comma.
        Assert.Equal("Your Drawing Score\n\n" + (score * 100).ToString("F1", CultureInfo.InvariantCulture) + " / 100", panel.resultText!.Value);
        int stars = new[] { panel.starFilled1, panel.starFilled2, panel.starFilled3, panel.starFilled4, panel.starFilled5 }.Count(s => s!.ActiveSelf);
        Assert.Equal(LocalPanelStars.Count(score * 100), stars);
        Assert.Contains("SSIM", panel.detailText!.Value);
        // The statistic is written through the backend and may arrive after the panel opens, so it
        // is requested again until it equals the converted score.
        Assert.True(rig.Host.RunUntil(() => Statistic(rig, "DISTSInspired_1") == DrawingEvaluator.StatisticValue(score), 10), "statistic not written");
        Assert.Single(Directory.GetFiles(Application.PersistentDataPath, "user_drawing_*.png"));
        rig.SaveScreen(Path.Combine(Path.GetTempPath(), "e2e-4-motif-result.png"));

        // A failed evaluation hides the old score and says why; no statistic, no copy.
        rig.Host.ClickObject("TryAgain_Button");
        var camera = draw.captureCamera;
        // Without a capture camera the drawing cannot be rendered to a picture, so the evaluation
        // fails although the strokes and the reference are in place.
        draw.captureCamera = null;
        rig.Host.ClickObject("Evaluate_Button");
        Assert.True(rig.Host.RunUntil(() => !panel.IsEvaluating, 10));
        Assert.False(panel.finalReportPanel.ActiveSelf);
        Assert.StartsWith("Penilaian gagal: ", panel.statusText!.Value);
        // Both the statistic and the number of saved copies must still be those of the first
        // evaluation.
        Assert.Equal(DrawingEvaluator.StatisticValue(score), Statistic(rig, "DISTSInspired_1"));
        Assert.Single(Directory.GetFiles(Application.PersistentDataPath, "user_drawing_*.png"));
        draw.captureCamera = camera;
    }
}
