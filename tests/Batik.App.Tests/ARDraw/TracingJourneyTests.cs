/*
 * Follows a player from the AR motif list through the scan into the tracing scene, and back to the
 * list and profile that show the result. In the tracing scene a scribble and a careful tracing are
 * each evaluated through the Evaluate helper, and the second score becomes the value that the
 * stored records, the list's stars and the unlocked tile are checked against. The backend is read
 * through UserData, which is polled where records may arrive late. The order matters: the quick
 * score comes after the progress is read, so that it can be shown to change nothing.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Batik.App.ARDraw;
using Batik.App.ARScan;
using Batik.App.Backend;
using Batik.App.Catalogue;
using Batik.App.Kernel;
using Batik.App.Tests.EndToEnd;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Tests.ARDraw;

/// <summary>From the AR motif list through the scan to the tracing scene, a scored tracing, and back to the list.</summary>
public class TracingJourneyTests
{
    private static T Find<T>() where T : class => GameObject.FindObjectOfType<T>(includeInactive: true)!;

    /// <summary>
    /// Flattens the player's records to plain strings by key. A failed request gives an empty
    /// dictionary, so null means only that no answer has come yet.
    /// </summary>
    private static Dictionary<string, string> UserData(PlayerJourney j, params string[] keys)
    {
        Dictionary<string, string>? data = null;
        GameBackendClient.Instance.GetUserData(r => data = r.Data.ToDictionary(kv => kv.Key, kv => kv.Value.Value), _ => data = []);
        Assert.True(j.Run.WaitFor(() => data != null));
        return data!;
    }

    [Fact]
    public async Task ATracingOnTheClothIsUploadedScoredShownWithStarsAndStoredAsProgress()
    {
        await using var j = PlayerJourney.Start();
        j.RegisterThroughTheLobby("sari@batik.id");
        var list = j.OpenMotifList();
        var chosen = list.motifList.First(m => m.nama == "Kawung");
        j.Host.ClickObject("ARBatik_Item_" + chosen.batikId);
        Assert.True(j.RunPaced(() => SceneManager.ActiveSceneName == SceneNames.ArScan, 5));
        Assert.True(j.RunPaced(() => j.Host.IsVisible("LetsDraw_Button"), 30), "the scan found no cloth: " + j.Errors());

        // The scan's draw button opens the tracing scene, which tracks the same cloth again.
        j.Host.ClickObject("LetsDraw_Button");
        Assert.True(j.RunPaced(() => SceneManager.ActiveSceneName == SceneNames.ArDraw, 5));
        var surface = Find<TrackedClothSurface>();
        var guide = Find<ARDrawSceneController>();
        // Both are awaited because they become ready separately: the cloth supplies the frame the
        // hand draws on, and the reference picture supplies the contours to trace.
        Assert.True(j.RunPaced(() => surface.TrackedCloth != null && guide.ReferencePicture != null, 30), "the cloth is not tracked: " + j.Errors());
        Assert.Equal("Kawung", guide.titleText!.Value);
        var draw = Find<Batik.App.ARDraw.ARDraw>();
        var manager = Find<UIManager_AR>();
        // The hand keeps the frame it is given here, so later strokes are aimed at the cloth as it
        // was tracked at this moment.
        var hand = new TracingHand(j.Host, draw.arCamera!, surface.Frame!.Value);

        // Strokes land on the cloth; undo, redo and clear act on whole strokes.
        hand.Draw(TracingHand.Scribble(2, seed: 4));
        Assert.Equal(2, draw.lineList.Count);
        var plane = surface.Frame!.Value;
        // The dot product with the normal is a point's distance from the cloth's plane: a point
        // 0.001 above it gives 0.001 and passes, one 0.003 off fails.
        Assert.All(draw.lineList.SelectMany(l => l.Positions), p => Assert.InRange(MathF.Abs(Vector3.Dot(p - plane.Centre, plane.Normal)), 0, 0.002f));
        // A scribbled stroke has 12 points and the hand steps one frame for each, hence at least
        // 12 positions.
        Assert.All(draw.lineList, l => Assert.True(l.PositionCount >= 12, "a stroke grows by a point per frame"));
        draw.Undo();
        Assert.Single(draw.lineList);
        draw.Redo();
        Assert.Equal(2, draw.lineList.Count);
        j.Host.ClickObject("Clear_Button");
        Assert.Empty(draw.lineList);
        Assert.False(draw.CanRedo);

        // A scribble first, then a tracing of the motif's contours: the tracing scores higher.
        hand.Draw(TracingHand.Scribble(6, seed: 9));
        float scribble = Evaluate(j, manager);
        j.Host.ClickObject("TryAgain_Button");
        // The scribble has to go before the tracing starts, otherwise its lines would be in the
        // next capture and lower the score.
        j.Host.ClickObject("Clear_Button");
        hand.Draw(TracingHand.Contours(guide.ReferencePicture!, strokes: 400));
        var capture = draw.RenderToTexture2D()!;
        Assert.Equal((512, 512), (capture.Width, capture.Height));
        j.Screenshot("3-tracing-on-cloth");
        float traced = Evaluate(j, manager);
        // The margin is ten points out of a hundred, so a small chance difference between the two
        // scores does not pass.
        Assert.True(traced > scribble + 0.1f, $"tracing {traced} vs scribble {scribble}");
        j.Screenshot("3-tracing-result");

        // Progress and the attempt record, as the evaluation wrote them.
        string attempt = manager.LastAttemptId;
        // The attempt id is a lower-case GUID in its hyphenated form. It ties together the
        // uploaded picture, the submission and the score record checked below.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", attempt);
        Assert.Contains(j.Run.Services.StorageRecords(), r => r.Path == "submissions/unknown/" + attempt + ".png");
        Dictionary<string, string> data = [];
        // Waiting for this attempt's id matters because the scribble was evaluated too and its
        // record may be read first. The dictionary of the last poll is kept and used by the checks
        // that follow.
        Assert.True(j.Run.WaitFor(() => (data = UserData(j)).TryGetValue("latest_submission_score", out var s) && s.Contains(attempt)), "the score record was not written");
        // The traced value was read from the panel's text, so this also proves that the shown and
        // the stored score agree to two decimals: 0.734 is stored as "73.40".
        Assert.Equal((traced * 100).ToString("F2", CultureInfo.InvariantCulture), data["score_" + chosen.batikId]);
        Assert.Equal(MotifProgress.ConvertScoreToStars(traced).ToString(CultureInfo.InvariantCulture), data["star_" + chosen.batikId]);
        Assert.Equal("true", data["played_" + chosen.batikId]);
        var submission = JsonDocument.Parse(data["latest_submission"]).RootElement;
        Assert.Equal(attempt, submission.GetProperty("attemptId").GetString());
        Assert.Equal("submissions/unknown/" + attempt + ".png", submission.GetProperty("submissionUrl").GetString());
        Assert.Equal(chosen.imageUrl, submission.GetProperty("referenceUrl").GetString());
        Assert.Equal(traced, JsonDocument.Parse(data["latest_submission_score"]).RootElement.GetProperty("score").GetSingle(), 4);

        // The quick score shows on the local panel and leaves the progress as it was.
        j.Host.ClickObject("TryAgain_Button");
        j.Host.ClickObject("QuickEvaluate_Button");
        // The quick score has its own UIManager and panel, apart from the UIManager_AR that
        // handled the uploaded evaluations.
        var quick = Find<Batik.App.Scoring.UIManager>();
        Assert.True(j.RunPaced(() => quick.finalReportPanel!.ActiveSelf, 30), "no quick score: " + manager.statusText!.Value + " " + j.Errors());
        Assert.StartsWith("Your Drawing Score\n\n", quick.resultText!.Value);
        Assert.True(j.Host.LogContains("ARDraw: Skor kemiripan = "));
        j.Screenshot("3-quick-result");
        j.Host.ClickObject("QuickClose_Button");
        // The stored score is fetched anew and compared with the one read before the quick score
        // was taken.
        Assert.Equal(data["score_" + chosen.batikId], UserData(j)["score_" + chosen.batikId]);

        // Back in the lobby the AR motif list shows the stars and the profile unlocks the motif.
        // The strokes are still on the cloth, so leaving asks first.
        j.Host.ClickObject("Back_Button");
        Assert.True(j.Run.Visible("TracingLeave_Panel"));
        j.Host.ClickObject("TracingLeave_Panel_Leave_Button");
        Assert.True(j.RunPaced(() => SceneManager.ActiveSceneName == SceneNames.Lobby, 5));
        Assert.True(j.Run.WaitForCanvas("ARBatikList_Host"), "the AR motif list did not reopen: " + j.Errors());
        list = j.WaitForMotifList();
        Assert.Equal(MotifProgress.ConvertScoreToStars(traced), list.Tiles.Single(t => t.batikId == chosen.batikId).StarsShown);
        j.Host.ClickObject("ARList_Back_Button");
        // The play panel may be showing once the AR list closes. It is closed only if it is there,
        // so that the profile can be opened from the lobby.
        if (j.Run.Visible("Batik_List")) j.Host.ClickObject("PlayBack_Button");
        var board = j.OpenProfile();
        Assert.False(board.Tiles.Single(t => t.batikId == chosen.batikId).IsLocked);
    }

    /// <summary>Presses evaluate twice (the second press is ignored) and waits for the score on the panel.</summary>
    private static float Evaluate(PlayerJourney j, UIManager_AR manager)
    {
        // The number of stored files is taken before the press, so that the two presses can be
        // shown to cause exactly one upload.
        int before = j.Run.Services.StorageRecords().Count;
        j.Host.ClickObject("Evaluate_Button");
        Assert.True(manager.IsEvaluating);
        // The handler is called directly while the first evaluation is still running, which stands
        // for an impatient second press and must start nothing.
        manager.OnEvaluateButtonClicked();
        Assert.True(j.RunPaced(() => !manager.IsEvaluating, 30), "the evaluation did not finish: " + j.Errors());
        Assert.True(manager.finalReportPanel!.ActiveSelf, "no result: " + manager.statusText!.Value + " " + j.Errors());
        Assert.Equal(before + 1, j.Run.Services.StorageRecords().Count);
        string text = manager.resultText!.Value;
        Assert.StartsWith("Your Drawing Score\n\n", text);
        Assert.EndsWith(" / 100", text);
        // The range cuts off the heading and the " / 100" ending: from "Your Drawing
        // Score\n\n73.40 / 100" it leaves "73.40", which is returned as 0.734.
        float shown = float.Parse(text["Your Drawing Score\n\n".Length..^" / 100".Length], CultureInfo.InvariantCulture);
        int stars = new[] { manager.starFilled1, manager.starFilled2, manager.starFilled3, manager.starFilled4, manager.starFilled5 }.Count(s => s!.ActiveSelf);
        // The stars are worked out from the number the player sees, so text and stars cannot
        // disagree on the panel.
        Assert.Equal(MotifProgress.ConvertScoreToStars(shown / 100f), stars);
        Assert.NotNull(manager.overlayImage!.Picture);
        return shown / 100f;
    }
}
