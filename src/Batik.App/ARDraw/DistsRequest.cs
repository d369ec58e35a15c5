namespace Batik.App.ARDraw;

/// <summary>Body of a "/dists" request.</summary>
public sealed class DistsRequest
{
    public string ref_url { get; set; } = "";
    public string user_url { get; set; } = "";
}
