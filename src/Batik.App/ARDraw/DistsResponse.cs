namespace Batik.App.ARDraw;

/// <summary>Answer of "/dists"; the score is nullable so a missing one is told apart from 0.</summary>
public sealed class DistsResponse
{
    public double? dists_score { get; set; }
    public double processing_time { get; set; }
    public string? error { get; set; }
    public string? metric { get; set; }
}
