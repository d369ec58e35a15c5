namespace Batik.App.ARDraw;

/// <summary>
/// The square capture's field of view. A square through the view's vertical angle would cut off the sides of a
/// landscape window; the capture takes the wider of the two angles, so it sees all the player saw.
/// </summary>
public static class CaptureView
{
    public static float SquareFieldOfView(float verticalDegrees, float aspect)
    {
        double halfTan = Math.Tan(verticalDegrees * Math.PI / 360);
        double widest = halfTan * Math.Max(1, aspect);
        return (float)(Math.Atan(widest) * 360 / Math.PI);
    }
}
