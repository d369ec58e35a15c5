namespace Batik.App.ARDraw;

/// <summary>The latest attempt's raw score as stored under "latest_submission_score".</summary>
public sealed class SubmissionScoreData
{
    public string attemptId { get; set; } = "";
    public float score { get; set; }
    public string updatedAt { get; set; } = "";
}
