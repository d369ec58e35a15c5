using System.Numerics;
using Batik.Vision.Camera;
using OpenCvSharp;

namespace Batik.Vision.Tracking;

/// <summary>Pose of a flat picture of known size from its four corners in the frame.</summary>
internal static class PoseEstimator
{
    /// <summary>
    /// Corners in top-down frame pixels (top-left, top-right, bottom-right, bottom-left). Null when the
    /// solution puts the picture behind the camera.
    /// </summary>
    public static TrackedPose? Estimate(IReadOnlyList<Vector2> corners, CameraIntrinsics k, double width, double height)
    {
        float hw = (float)width / 2, hh = (float)height / 2;
        // OpenCV's object frame: u right, v down across the picture, w into it.
        var objectPoints = new[] { new Point3f(-hw, -hh, 0), new Point3f(hw, -hh, 0), new Point3f(hw, hh, 0), new Point3f(-hw, hh, 0) };
        var imagePoints = corners.Select(c => new Point2f(c.X, c.Y)).ToArray();
        double[] rvec = new double[3], tvec = new double[3];
        Cv2.SolvePnP(objectPoints, imagePoints, k.ToMatrix(), new double[] { 0, 0, 0, 0, 0 }, ref rvec, ref tvec, false, SolvePnPMethod.IPPE);
        if (rvec == null || tvec == null || !(tvec[2] > 0)) return null;
        using var rv = Mat.FromArray(rvec);
        using var rm = new Mat();
        Cv2.Rodrigues(rv, rm);
        var r = new double[3, 3];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                r[i, j] = rm.At<double>(i, j);
        // Camera: OpenCV's (x right, y down, z forward) to ours (x right, y up, z backward) = diag(1,-1,-1).
        // Picture: our local (x right, y out of the face, z down) in OpenCV's object frame is (x, z, -y).
        double[,] c = { { 1, 0, 0 }, { 0, -1, 0 }, { 0, 0, -1 } };
        double[,] m = { { 1, 0, 0 }, { 0, 0, 1 }, { 0, -1, 0 } };
        var rot = Multiply(Multiply(c, r), m);
        // System.Numerics matrices act on row vectors, so the rotation goes in transposed.
        var matrix = new Matrix4x4(
            (float)rot[0, 0], (float)rot[1, 0], (float)rot[2, 0], 0,
            (float)rot[0, 1], (float)rot[1, 1], (float)rot[2, 1], 0,
            (float)rot[0, 2], (float)rot[1, 2], (float)rot[2, 2], 0,
            0, 0, 0, 1);
        var rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(matrix));
        var position = new Vector3((float)tvec[0], (float)-tvec[1], (float)-tvec[2]);
        return new TrackedPose(position, rotation);
    }

    private static double[,] Multiply(double[,] a, double[,] b)
    {
        var result = new double[3, 3];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                for (int n = 0; n < 3; n++)
                    result[i, j] += a[i, n] * b[n, j];
        return result;
    }
}
