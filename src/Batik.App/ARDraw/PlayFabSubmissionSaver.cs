/*
 * Stores an attempt and its score as two JSON texts in the backend's user data. Both public
 * methods stamp the current time, serialise their record and hand it to Write, which returns
 * before the outcome is known; success is only logged, and failure also reaches onError. As each
 * kind has one fixed key, a new attempt replaces the last.
 */
using System.Globalization;
using System.Text.Json;
using Batik.App.Kernel;
using Batik.Engine;

namespace Batik.App.ARDraw;

/// <summary>Keeps the latest attempt and its score in the player's user data; neither write is waited for.</summary>
public sealed class PlayFabSubmissionSaver : ContextComponent
{
    public const string SubmissionKey = "latest_submission";
    public const string ScoreKey = "latest_submission_score";

    /// <summary>Told when a write fails, so the player hears of it.</summary>
    public Action<string>? onError;

    public void SaveSubmission(string attemptId, string batikId, string nama, string submissionUrl, string referenceUrl, string artistId, string status)
    {
        var data = new SubmissionData
        {
            attemptId = attemptId, batikId = batikId, nama = nama, submissionUrl = submissionUrl,
            referenceUrl = referenceUrl, artistId = artistId, status = status, submittedAt = Now(),
        };
        Write(SubmissionKey, JsonSerializer.Serialize(data), "PlayFabSubmissionSaver: submission saved.", "PlayFabSubmissionSaver error: ");
    }

    /// <summary>
    /// The score has its own key, so writing it leaves the stored submission as it is; the shared
    /// attemptId is what ties the two together.
    /// </summary>
    public void UpdateSubmissionScore(string attemptId, float score)
    {
        var data = new SubmissionScoreData { attemptId = attemptId, score = score, updatedAt = Now() };
        Write(ScoreKey, JsonSerializer.Serialize(data), "PlayFabSubmissionSaver: score updated.", "PlayFabSubmissionSaver score error: ");
    }

    private void Write(string key, string json, string saved, string failed)
    {
        Context.Backend.UpdateUserData(new Dictionary<string, string> { [key] = json },
            () => Log.Info(saved),
            error =>
            {
                // The log gets the full report, the player only the short message; with no onError
                // set, the log is all there is.
                Log.Error(failed + error.GenerateErrorReport());
                onError?.Invoke("Catatan percobaan tidak tersimpan: " + error.ErrorMessage);
            });
    }

    /// <summary>
    /// The "o" format of a UTC time has a fixed length and ends in "Z", so these texts sort in time
    /// order.
    /// </summary>
    private static string Now() => DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture);
}
