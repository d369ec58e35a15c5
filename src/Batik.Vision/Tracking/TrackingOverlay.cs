using Batik.Engine.Imaging;
using Batik.Vision.Imaging;
using OpenCvSharp;

namespace Batik.Vision.Tracking;

/// <summary>Draws tracked outlines onto a copy of a camera frame (for the demo view and for looking at test output).</summary>
public static class TrackingOverlay
{
    public static readonly Color32 TrackingColour = new(40, 230, 110);
    public static readonly Color32 LimitedColour = new(255, 200, 60);

    /// <summary>A copy of <paramref name="frame"/> with each image's outline, its top edge marked thicker, and its name.</summary>
    public static Picture DrawOutlines(Picture frame, IEnumerable<TrackedImage> images, int thickness = 2)
    {
        using var mat = PictureMat.ToRgbaMat(frame);
        foreach (var image in images)
        {
            var c = image.TrackingState == TrackingState.Tracking ? TrackingColour : LimitedColour;
            var colour = new Scalar(c.R, c.G, c.B, 255);
            var points = image.Corners.Select(p => new Point((int)Math.Round(p.X), (int)Math.Round(p.Y))).ToArray();
            Cv2.Polylines(mat, [points], true, colour, thickness, LineTypes.AntiAlias);
            Cv2.Line(mat, points[0], points[1], colour, thickness * 2, LineTypes.AntiAlias);
            Cv2.PutText(mat, image.ReferenceImageName, points[0] + new Point(4, -6), HersheyFonts.HersheySimplex, 0.5, colour, 1, LineTypes.AntiAlias);
        }
        return PictureMat.ToPicture(mat, sourceIsBgr: false);
    }

    public static Picture DrawOutline(Picture frame, TrackedImage image, int thickness = 2) => DrawOutlines(frame, [image], thickness);
}
