using Batik.Engine.Imaging;
using Batik.Services.Dashboard;
using Batik.Vision.Tracking;

namespace Batik.Desktop;

/// <summary>Lets the operator's dashboard rate catalogue pictures with the same tracker rating the artist screens use.</summary>
public sealed class TrackerPictureQualityRater : IPictureQualityRater
{
    public PictureQuality? Rate(byte[] encodedPicture)
    {
        if (PictureCodec.Decode(encodedPicture) is not { } picture) return null;
        var report = ReferenceImageValidator.EvaluateQuality(picture);
        return new PictureQuality(report.Score, report.IsTrackable, report.Problem);
    }
}
