using System.Globalization;
using Batik.Engine.Imaging;
using Batik.Vision.Tracking;

namespace Batik.App.Artist;

/// <summary>
/// Rates a picked picture with the AR tracker's own rating, so an artist learns before submitting that a
/// picture would hardly be recognised on cloth.
/// </summary>
public static class TrackingQualityCheck
{
    /// <summary>Below this score a trackable picture still earns a warning: it is found slowly and lost easily.</summary>
    public const int WarnBelowScore = 45;

    /// <summary>The warning to show, or null when the picture tracks well.</summary>
    public static string? WarningFor(Picture picture)
    {
        var report = ReferenceImageValidator.EvaluateQuality(picture);
        if (report.IsTrackable && report.Score >= WarnBelowScore) return null;
        string score = report.Score.ToString(CultureInfo.InvariantCulture);
        string why = report.Problem switch
        {
            "contrast too low" => "kontrasnya terlalu rendah",
            "too little detail" => "detailnya terlalu sedikit",
            "detail covers too little of the picture" => "detailnya hanya di sebagian kecil gambar",
            _ => "detailnya kurang kuat",
        };
        return $"Peringatan: gambar ini sulit dikenali di kain (kualitas pelacakan {score}/100, {why}).";
    }
}
