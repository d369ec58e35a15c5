/*
 * Runs a scored drawing attempt as a chain of coroutines. A press goes from
 * OnEvaluateButtonClicked to EvaluateRoutine, which holds the busy flag, and on to RunAttempt,
 * which does the stages in order: check parts, capture, upload, resolve addresses, compare, show.
 * Each waiting stage hands its result back through callbacks into local variables, and a result
 * still null afterwards sends the attempt to Fail. Bind has to come before Start if Start is to
 * hide the report panel and clear its stars.
 */
using System.Collections;
using System.Globalization;
using Batik.App.Catalogue;
using Batik.App.Kernel;
using Batik.App.Scoring;
using Batik.App.Storage;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Logging;
using Batik.Engine.UI;

namespace Batik.App.ARDraw;

/// <summary>
/// One evaluation attempt of the tracing scene: capture, upload under "submissions/", the attempt record,
/// both web addresses, the similarity score, the score out of 100 with stars, and the motif's progress. A
/// press while an attempt runs is ignored, and every failure is told on the status line.
/// </summary>
public sealed class UIManager_AR : ContextComponent
{
    public ARDraw? arDraw;
    public CloudinaryUploader? uploader;
    public PlayFabSubmissionSaver? playFabSaver;
    public ImageSimilarityAPI? similarityAPI;
    public ARDrawSceneController? guide;
    public Text? resultText;
    public Text? detailText;
    public Text? statusText;
    public RawImage? overlayImage;
    public GameObject? finalReportPanel;
    public GameObject? loadingPanel;
    public GameObject? starFilled1, starFilled2, starFilled3, starFilled4, starFilled5;

    /// <summary>
    /// Started by an accepted press and stopped either by Fail or at the end of a scored attempt,
    /// so the label passed to Stop tells how the attempt ended.
    /// </summary>
    private readonly ProcessTimer evaluateTimer = new();

    /// <summary>
    /// True from the first step of EvaluateRoutine until its finally block; OnEvaluateButtonClicked
    /// reads it to refuse a second attempt.
    /// </summary>
    public bool IsEvaluating { get; private set; }

    /// <summary>The last attempt's identifier (36 characters, hyphenated).</summary>
    public string LastAttemptId { get; private set; } = "";

    /// <summary>Takes the parts of a built result panel as its scene references.</summary>
    public void Bind(ResultPanelParts parts)
    {
        (finalReportPanel, resultText, detailText, overlayImage) = (parts.Panel, parts.ResultText, parts.DetailText, parts.Overlay);
        (starFilled1, starFilled2, starFilled3, starFilled4, starFilled5) = (parts.Stars[0], parts.Stars[1], parts.Stars[2], parts.Stars[3], parts.Stars[4]);
    }

    /// <summary>
    /// Built anew on each read, so stars assigned later by Bind are picked up; entries may be null,
    /// and index 0 is the first star.
    /// </summary>
    private GameObject?[] Stars => [starFilled1, starFilled2, starFilled3, starFilled4, starFilled5];

    protected override void Start()
    {
        finalReportPanel?.SetActive(false);
        loadingPanel?.SetActive(false);
        ResultStars.Show(Stars, 0);
        // Lets a failed record save reach the player's status line. The assignment replaces any
        // handler set before, and a saver assigned after Start does not get it.
        if (playFabSaver is not null) playFabSaver.onError = ShowStatus;
    }

    public void OnEvaluateButtonClicked()
    {
        // Tested before the timer starts, so an ignored press does not restart the timing of the
        // attempt under way.
        if (IsEvaluating)
        {
            Log.Info("UIManager: evaluation already running; press ignored.");
            return;
        }
        evaluateTimer.Start("Evaluate Drawing");
        StartCoroutine(EvaluateRoutine());
    }

    private IEnumerator EvaluateRoutine()
    {
        IsEvaluating = true;
        // Clears the message of an earlier failure, which would otherwise stay beside the new
        // attempt.
        ShowStatus("");
        try
        {
            yield return RunAttempt();
        }
        finally
        {
            // A failed stage leaves RunAttempt through yield break, so control comes back here for
            // failures as well as successes. Without this reset, later presses would be ignored.
            IsEvaluating = false;
            loadingPanel?.SetActive(false);
        }
    }

    private IEnumerator RunAttempt()
    {
        // One identifier ties together the upload path, the saved record and the later score
        // update, so all three must receive the same value.
        string attemptId = Guid.NewGuid().ToString("D");
        LastAttemptId = attemptId;
        // Runs before anything is used; the null-forgiving marks further down rely on it.
        if (MissingPart() is { } missing) { Fail(missing); yield break; }
        // Kept in a local so the whole attempt refers to one motif, even if the selection changes
        // during the waits.
        var motif = SelectedBatikSession.CurrentMotif!;

        loadingPanel?.SetActive(true);
        finalReportPanel?.SetActive(false);
        var capture = arDraw!.RenderToTexture2D();
        if (capture is null) { Fail(new("UIManager: Capture drawing gagal.", "Evaluate Drawing Failed - Capture Texture Null", "Goresan belum bisa diambil. Coba lagi.")); yield break; }

        // Success is judged by the result and not by the error text: a stage that ends without
        // calling either callback still counts as failed. The later stages reuse failure for their
        // own text.
        string? stored = null, failure = null;
        yield return uploader!.UploadImage(PictureCodec.EncodePng(capture), SubmissionPath.For(motif.artistId, attemptId), p => stored = p, e => failure = e);
        if (stored is null) { Fail(new("UIManager: Upload gagal: " + failure, "Evaluate Drawing Failed - Supabase Upload", "Gagal mengunggah gambar: " + failure)); yield break; }
        Log.Info("UIManager: Submission uploaded (path) = " + stored);
        // Comes after the upload because the record carries the stored path. The saver is
        // optional, and the routine goes on without waiting for an answer; the score is added to
        // the same record at the end.
        playFabSaver?.SaveSubmission(attemptId, motif.batikId, motif.nama, stored, motif.imageUrl, motif.artistId ?? "", "uploaded");

        string? referenceUrl = null, submissionUrl = null;
        // The comparison is given web addresses, not pixels, so both the motif's picture and the
        // stored drawing have to be resolved first.
        yield return SupabaseStorage.Instance.ResolveToHttpUrl(motif.imageUrl, u => referenceUrl = u, e => failure = e);
        if (referenceUrl is null) { Fail(new("UIManager: Gagal resolve reference URL: " + failure, "Evaluate Drawing Failed - Resolve Reference URL", "Gambar motif tidak dapat dibuka: " + failure)); yield break; }
        yield return SupabaseStorage.Instance.ResolveToHttpUrl(stored, u => submissionUrl = u, e => failure = e);
        if (submissionUrl is null) { Fail(new("UIManager: Gagal resolve submission URL: " + failure, "Evaluate Drawing Failed - Resolve Submission URL", "Gambarmu tidak dapat dibuka: " + failure)); yield break; }

        // Nullable so that a real score of 0 can be told apart from no score at all.
        float? score = null;
        yield return similarityAPI!.CompareImagesRoutine(referenceUrl, submissionUrl, s => score = s, e => failure = e);
        loadingPanel?.SetActive(false);
        if (score is not { } s) { Fail(new("UIManager: Gagal hitung similarity: " + failure, "Evaluate Drawing Failed - Similarity API", "Penilaian gagal: " + failure)); yield break; }

        // The score is a fraction here and in both saved records, while the display takes it times
        // 100: 0.735 is saved as 0.735 and shown as 73.50 / 100.
        SaveProgress(motif.batikId, s);
        UpdateUIWithScore(s * 100f);
        ShowWhy(capture);
        evaluateTimer.Stop("Evaluate Drawing Completed");
        playFabSaver?.UpdateSubmissionScore(attemptId, s);
    }

    /// <summary>
    /// Gives the first missing requirement, or null when the attempt can go on. The saver, the
    /// guide and the text fields are not tested, since the code using them copes with null.
    /// </summary>
    private EvaluationFailure? MissingPart()
    {
        if (arDraw is null) return new("UIManager: ARDraw belum di-assign!", "Evaluation Failed - ARDraw Missing", "Layar menggambar belum siap.");
        if (uploader is null) return new("UIManager: CloudinaryUploader belum di-assign!", "Evaluation Failed - Uploader Missing", "Pengunggah gambar belum siap.");
        if (similarityAPI is null) return new("UIManager: ImageSimilarityAPI belum di-assign!", "Evaluation Failed - SimilarityAPI Missing", "Layanan penilaian belum siap.");
        if (SelectedBatikSession.CurrentMotif is null) return new("UIManager: CurrentMotif belum tersedia!", "Evaluation Failed - No Motif Selected", "Pilih motif dulu dari daftar motif.");
        return null;
    }

    /// <summary>
    /// The result is already on its way to the screen whatever the save does; a failed save only
    /// replaces the status text.
    /// </summary>
    private void SaveProgress(string batikId, float score)
    {
        Context.Backend.UpdateUserData(MotifProgress.ProgressRecord(batikId, score),
            () => Log.Info("SAVE SUCCESS"),
            error =>
            {
                Log.Error(error.GenerateErrorReport());
                ShowStatus("Skor tampil, tetapi belum tersimpan: " + error.ErrorMessage);
            });
    }

    /// <summary>Shows a score on the 0 to 100 scale (at least 0.01) with the stars of the progress rule.</summary>
    public void UpdateUIWithScore(float rawScore)
    {
        // A score of 0 is shown as 0.01, and the stars are worked out from that raised value too.
        // There is no upper limit here.
        float shown = Math.Max(rawScore, 0.01f);
        if (resultText is not null) resultText.Value = "Your Drawing Score\n\n" + shown.ToString("F2", CultureInfo.InvariantCulture) + " / 100";
        finalReportPanel?.SetActive(true);
        UpdateStars(shown);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Evaluation Complete - Score: {0:F2}", shown));
    }

    /// <summary>
    /// Divides back to the fraction that the star rule takes: 73.5 becomes 0.735.
    /// </summary>
    public void UpdateStars(float score) => ResultStars.Show(Stars, MotifProgress.ConvertScoreToStars(score / 100f));

    private void ShowWhy(Picture capture)
    {
        // Needs both the overlay image and a reference picture from the guide; otherwise the
        // overlay is left as it is.
        if (overlayImage is not null && guide?.ReferencePicture is { } reference)
            overlayImage.Picture = MissOverlay.Build(reference, capture, arDraw?.captureBackground ?? Color32.White);
        if (detailText is not null)
            detailText.Value = "Dinilai oleh layanan kemiripan: garis goresanmu dibandingkan dengan garis motif " +
                "(letak dan kerapatan). Garis motif yang tak tertutup goresanmu = bagian yang terlewat; goresanmu di luar garis motif = goresan yang melenceng.";
    }

    public void CloseResult() => finalReportPanel?.SetActive(false);

    public void BackToMainMenu_FromARDraw()
    {
        // Set before the scene load so that the lobby can find the request when it opens.
        SceneNavigationState.OpenARBatikListOnLobby = true;
        SceneManager.LoadScene(SceneNames.Lobby);
    }

    /// <summary>
    /// Reports a failure in three forms: log line, timer label and player message. It does not end
    /// the attempt, so the caller must follow it with yield break.
    /// </summary>
    private void Fail(EvaluationFailure failure)
    {
        loadingPanel?.SetActive(false);
        Log.Error(failure.LogMessage);
        evaluateTimer.Stop(failure.TimerLabel);
        ShowStatus(failure.PlayerMessage);
    }

    private void ShowStatus(string message)
    {
        if (statusText is not null) statusText.Value = message;
    }
}
