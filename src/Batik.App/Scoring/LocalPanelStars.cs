namespace Batik.App.Scoring;

/// <summary>Stars of the local result panel: one each from 20, 35, 50, 65 and 80 out of 100; below 20 none.</summary>
public static class LocalPanelStars
{
    private static readonly float[] Thresholds = [20, 35, 50, 65, 80];

    public static int Count(float shown)
    {
        int stars = 0;
        foreach (float t in Thresholds) if (shown >= t) stars++;
        return stars;
    }
}
