using System.Collections;
using System.Globalization;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Routines;
using Batik.Engine.Settings;
using Batik.Engine.UI;

namespace Batik.App.Scoring;

/// <summary>
/// The local scorer's result panel: the score out of 100 with up to five stars, and beside it where the tracing
/// missed. A press while an evaluation runs is ignored; a failed evaluation shows its reason, never an old score.
/// </summary>
public sealed class UIManager : Component
{
    public DrawingEvaluator? drawingEvaluator;
    public SSIMCalculator? ssimCalculator;
    public Text? resultText;
    public Text? detailText;
    public Text? statusText;
    public RawImage? overlayImage;
    public GameObject? finalReportPanel;
    public GameObject? loadingPanel;
    public GameObject? starFilled1, starFilled2, starFilled3, starFilled4, starFilled5;
    public string contentId = "1";

    /// <summary>Background colour of the captures, so the overlay can tell strokes from paper.</summary>
    public Color32 captureBackground = Color32.White;

    /// <summary>Seconds between the evaluation and its result on the panel.</summary>
    public float revealDelaySeconds = 1f;

    public bool IsEvaluating { get; private set; }

    /// <summary>Takes the parts of a built result panel as its scene references.</summary>
    public void Bind(ResultPanelParts parts)
    {
        (finalReportPanel, resultText, detailText, overlayImage) = (parts.Panel, parts.ResultText, parts.DetailText, parts.Overlay);
        (starFilled1, starFilled2, starFilled3, starFilled4, starFilled5) = (parts.Stars[0], parts.Stars[1], parts.Stars[2], parts.Stars[3], parts.Stars[4]);
    }

    private GameObject?[] Stars => [starFilled1, starFilled2, starFilled3, starFilled4, starFilled5];

    protected override void Start()
    {
        if (StoredSettings.HasKey(DrawingEvaluator.ContentIdKey))
        {
            contentId = StoredSettings.GetString(DrawingEvaluator.ContentIdKey, contentId);
            Log.Info("UIManager: Loaded contentId = " + contentId);
        }
        finalReportPanel?.SetActive(false);
        loadingPanel?.SetActive(false);
        ResultStars.Show(Stars, 0);
        if (drawingEvaluator is not null) drawingEvaluator.onLateError = ShowStatus;
    }

    public void OnEvaluateButtonClicked()
    {
        if (IsEvaluating) return;
        if (drawingEvaluator is null)
        {
            Log.Error("UIManager: DrawingEvaluator not assigned!");
            ShowStatus("Penilai gambar belum siap.");
            return;
        }
        StartCoroutine(Evaluate(drawingEvaluator));
    }

    private IEnumerator Evaluate(DrawingEvaluator evaluator)
    {
        IsEvaluating = true;
        ShowStatus("");
        finalReportPanel?.SetActive(false);
        loadingPanel?.SetActive(true);
        bool scored = evaluator.EvaluateDrawing();
        yield return new WaitForSeconds(revealDelaySeconds);
        IsEvaluating = false;
        if (!scored)
        {
            loadingPanel?.SetActive(false);
            ShowStatus("Penilaian gagal: " + evaluator.LastError);
            yield break;
        }
        UpdateUIWithScore(evaluator.lastScore);
        ShowWhy(evaluator);
    }

    /// <summary>Shows a score from 0 to 1 out of 100 with this panel's star rule.</summary>
    public void UpdateUIWithScore(float score)
    {
        loadingPanel?.SetActive(false);
        float shown = score * 100f;
        if (resultText is not null) resultText.Value = "Your Drawing Score\n\n" + shown.ToString("F1", CultureInfo.InvariantCulture) + " / 100";
        finalReportPanel?.SetActive(true);
        ResultStars.Show(Stars, LocalPanelStars.Count(shown));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Evaluation Complete - DISTS-inspired Score: {0:F2}", shown));
    }

    /// <summary>Shows a score handed in by the tracing scene's second entry point, with its overlay when one is given.</summary>
    public void UpdateUIWithScore(float score, Picture? overlay, string detail)
    {
        UpdateUIWithScore(score);
        if (overlayImage is not null) overlayImage.Picture = overlay;
        if (detailText is not null) detailText.Value = detail;
    }

    private void ShowWhy(DrawingEvaluator evaluator)
    {
        if (evaluator.LastCapture is not { } capture || evaluator.referenceTexture is not { } reference) return;
        if (overlayImage is not null) overlayImage.Picture = MissOverlay.Build(reference, capture, captureBackground);
        if (detailText is null) return;
        string ssim = "";
        if (ssimCalculator is not null)
        {
            ssimCalculator.referenceTexture = reference;
            ssimCalculator.userTexture = capture;
            // Said as a comparison, not a second score: the player's score is the one above.
            ssim = ssimCalculator.CalculateSSIM() is { } s ? " (pembanding: kemiripan bentuk, SSIM, " + s.ToString("F1", CultureInfo.InvariantCulture) + " dari 100)" : "";
        }
        detailText.Value = "Dinilai di perangkat dari kecerahan gambar: tangkapan goresan dibanding foto motif, titik demi titik" + ssim +
            ". Garis motif yang tak tertutup goresanmu = bagian yang terlewat.";
    }

    private void ShowStatus(string message)
    {
        if (statusText is not null) statusText.Value = message;
        if (message.Length > 0) Log.Warning("UIManager: " + message);
    }
}
