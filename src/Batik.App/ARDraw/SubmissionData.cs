namespace Batik.App.ARDraw;

/// <summary>The latest attempt as stored under "latest_submission" (keys in this order).</summary>
public sealed class SubmissionData
{
    public string attemptId { get; set; } = "";
    public string batikId { get; set; } = "";
    public string nama { get; set; } = "";
    public string submissionUrl { get; set; } = "";
    public string referenceUrl { get; set; } = "";
    public string artistId { get; set; } = "";
    public string status { get; set; } = "";
    public string submittedAt { get; set; } = "";
}
