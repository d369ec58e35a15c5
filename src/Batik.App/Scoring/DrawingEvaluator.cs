using System.Globalization;
using Batik.App.Backend;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Platform;
using Batik.Engine.Settings;

namespace Batik.App.Scoring;

/// <summary>
/// Scores a tracing on the device: captures the strokes, compares them with the reference by luminance, writes
/// the statistic "DISTSInspired_" + content id and keeps a copy of the capture. A failure is a failure: no
/// score, no statistic, the reason in <see cref="LastError"/>.
/// </summary>
public sealed class DrawingEvaluator : Component
{
    public const string StatisticPrefix = "DISTSInspired_";
    public const string ContentIdKey = "ContentId";
    public const string CapturePrefix = "user_drawing_";

    public IDrawingCapture? arDraw;
    public Picture? referenceTexture;
    public string contentId = "1";
    public float lastScore;

    /// <summary>The game backend the statistic goes to (set by the scene).</summary>
    public GameBackendClient? backend;

    /// <summary>Told about failures that happen after the score is known (the statistic write).</summary>
    public Action<string>? onLateError;

    public string LastError { get; private set; } = "";

    /// <summary>The last scored capture at the reference's size, for the result panel's overlay.</summary>
    public Picture? LastCapture { get; private set; }

    public string? LastSavedPath { get; private set; }

    protected override void Start()
    {
        if (StoredSettings.HasKey(ContentIdKey)) contentId = StoredSettings.GetString(ContentIdKey, contentId);
    }

    public float GetLastScore() => lastScore;

    public bool EvaluateDrawing()
    {
        LastError = "";
        if (arDraw is null || referenceTexture is null) return Fail("DrawingEvaluator: Reference or ARDraw not assigned.");
        var capture = arDraw.RenderToTexture2D();
        if (capture is null) return Fail("Failed to render AR drawing.");
        if (capture.Width != referenceTexture.Width || capture.Height != referenceTexture.Height)
            capture = PictureResampler.Resample(capture, referenceTexture.Width, referenceTexture.Height);

        lastScore = DistsInspiredScore.Compute(referenceTexture, capture);
        LastCapture = capture;
        Log.Info("DISTS-inspired score = " + lastScore.ToString(CultureInfo.InvariantCulture));
        WriteStatistic(lastScore);
        SaveCopy(capture);
        return true;
    }

    /// <summary>The statistic's value: the score times 100, halves to the even integer.</summary>
    public static int StatisticValue(float score) => (int)Math.Round(score * 100.0, MidpointRounding.ToEven);

    private void WriteStatistic(float score)
    {
        if (backend is null || !backend.IsSignedIn)
        {
            onLateError?.Invoke("Skor tidak tersimpan: belum masuk ke akun.");
            Log.Warning("DrawingEvaluator: not signed in; the statistic is not written.");
            return;
        }
        var statistics = new Dictionary<string, int> { [StatisticPrefix + contentId] = StatisticValue(score) };
        backend.UpdatePlayerStatistics(statistics,
            () => Log.Info("Score saved to PlayFab"),
            error =>
            {
                Log.Error("DrawingEvaluator: " + error.GenerateErrorReport());
                onLateError?.Invoke("Skor tidak tersimpan: " + error.ErrorMessage);
            });
    }

    private void SaveCopy(Picture capture)
    {
        try
        {
            LastSavedPath = CaptureFiles.SaveUnique(Application.PersistentDataPath, CapturePrefix, DateTime.Now, PictureCodec.EncodePng(capture));
            Log.Info("Saved drawing to " + LastSavedPath);
        }
        catch (IOException e)
        {
            Log.Error("DrawingEvaluator: the drawing could not be saved: " + e.Message);
        }
    }

    private bool Fail(string message)
    {
        LastError = message;
        Log.Error(message);
        return false;
    }
}
