namespace Batik.Vision.Camera;

/// <summary>
/// Pinhole intrinsics in pixels of a top-down frame: focal lengths and principal point, no distortion.
/// </summary>
public readonly record struct CameraIntrinsics(double Fx, double Fy, double Cx, double Cy, int Width, int Height)
{
    /// <summary>Square pixels, centred principal point, focal length from the horizontal field of view.</summary>
    public static CameraIntrinsics FromHorizontalFieldOfView(int width, int height, double horizontalFovDegrees)
    {
        double fovRad = Math.Clamp(horizontalFovDegrees, 1, 170) * Math.PI / 180.0;
        double f = width / 2.0 / Math.Tan(fovRad / 2);
        return new CameraIntrinsics(f, f, width / 2.0, height / 2.0, width, height);
    }

    public double HorizontalFieldOfViewDegrees => 2 * Math.Atan(Width / 2.0 / Fx) * 180.0 / Math.PI;
    public double VerticalFieldOfViewDegrees => 2 * Math.Atan(Height / 2.0 / Fy) * 180.0 / Math.PI;

    /// <summary>The same camera at another frame size (the field of view is kept).</summary>
    public CameraIntrinsics Rescaled(int width, int height)
    {
        double sx = (double)width / Width, sy = (double)height / Height;
        return new CameraIntrinsics(Fx * sx, Fy * sy, Cx * sx, Cy * sy, width, height);
    }

    public double[,] ToMatrix() => new double[,] { { Fx, 0, Cx }, { 0, Fy, Cy }, { 0, 0, 1 } };
}
