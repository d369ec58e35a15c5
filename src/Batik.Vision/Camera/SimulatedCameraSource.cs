using System.Numerics;
using Batik.Engine.Imaging;
using Batik.Vision.Imaging;
using OpenCvSharp;

namespace Batik.Vision.Camera;

/// <summary>
/// A camera looking at a cloth on a table: any picture laid on a plane with a pose, projected through a
/// pinhole camera, warped over a wood-like background, then blurred and given sensor noise. Frames depend
/// only on the seed, the pose, the picture and the frame index, so tests can replay them exactly.
/// The true corners and pose are for tests and the demo overlay, never for the tracker.
/// </summary>
public sealed class SimulatedCameraSource : CameraSourceBase
{
    private readonly object _sceneLock = new();
    private readonly int _seed;
    private readonly Mat _background;
    private readonly Mat[] _noiseUp, _noiseDown;
    private readonly List<Mat> _levels = [];
    private Mat? _output;
    private SimulatedClothPose _pose = SimulatedClothPose.Default;
    private double _clothWidth;
    private double _clothAspect = 1;
    private long _frameIndex;
    private double _nextFrameAt;
    private volatile bool _disconnected;

    /// <param name="picture">What lies on the table (a motif, another motif, a plain cloth).</param>
    /// <param name="clothWidthMetres">Physical width of the picture on the table.</param>
    public SimulatedCameraSource(Picture picture, int width = 640, int height = 480, double horizontalFovDegrees = 60,
        int seed = 1, double clothWidthMetres = 0.1, double framesPerSecond = 30, double blurSigma = 0.7, double noiseSigma = 4)
        : base("Simulated camera", horizontalFovDegrees)
    {
        if (width < 32 || height < 32) throw new ArgumentOutOfRangeException(nameof(width), "frame too small");
        FrameSize = new Size(width, height);
        _seed = seed;
        FramesPerSecond = framesPerSecond;
        BlurSigma = blurSigma;
        NoiseSigma = noiseSigma;
        _background = MakeTableTexture(width, height, seed);
        (_noiseUp, _noiseDown) = MakeNoiseBank(width, height, seed, noiseSigma);
        SetPicture(picture, clothWidthMetres);
    }

    public Size FrameSize { get; }
    public double FramesPerSecond { get; }
    public double BlurSigma { get; }
    public double NoiseSigma { get; }

    /// <summary>Intrinsics of the simulated lens at the simulated frame size, known before the first frame.</summary>
    public CameraIntrinsics SimulatedIntrinsics => CameraIntrinsics.FromHorizontalFieldOfView(FrameSize.Width, FrameSize.Height, HorizontalFieldOfViewDegrees);

    public SimulatedClothPose Pose
    {
        get { lock (_sceneLock) return _pose; }
    }

    public double ClothWidthMetres
    {
        get { lock (_sceneLock) return _clothWidth; }
    }

    public double ClothHeightMetres
    {
        get { lock (_sceneLock) return _clothWidth * _clothAspect; }
    }

    /// <summary>Puts another picture on the table (any thread).</summary>
    public void SetPicture(Picture picture, double? clothWidthMetres = null)
    {
        using var rgba = PictureMat.ToRgbaMat(picture);
        var bgr = new Mat();
        Cv2.CvtColor(rgba, bgr, ColorConversionCodes.RGBA2BGR);
        var levels = new List<Mat> { bgr };
        // A pyramid so a far-away cloth is shrunk by averaging instead of sampled with aliasing.
        int w = bgr.Cols, h = bgr.Rows;
        while (w > 48 && h > 48)
        {
            var down = new Mat();
            Cv2.PyrDown(levels[^1], down);
            levels.Add(down);
            (w, h) = (down.Cols, down.Rows);
        }
        lock (_sceneLock)
        {
            foreach (var m in _levels) m.Dispose();
            _levels.Clear();
            _levels.AddRange(levels);
            if (clothWidthMetres is > 0) _clothWidth = clothWidthMetres.Value;
            _clothAspect = (double)picture.Height / picture.Width;
        }
    }

    public void SetPose(SimulatedClothPose pose)
    {
        lock (_sceneLock) _pose = Sanitize(pose);
    }

    public void SetPose(double offsetX, double offsetY, double distance, double tiltXDegrees, double tiltYDegrees, double rollDegrees) =>
        SetPose(new SimulatedClothPose(offsetX, offsetY, distance, tiltXDegrees, tiltYDegrees, rollDegrees));

    /// <summary>Moves the cloth across the view, in metres.</summary>
    public void Move(double dx, double dy) => Change(p => p with { OffsetX = p.OffsetX + dx, OffsetY = p.OffsetY + dy });

    /// <summary>Brings the cloth nearer (negative) or farther (positive), in metres.</summary>
    public void ChangeDistance(double d) => Change(p => p with { Distance = p.Distance + d });

    public void Tilt(double dxDegrees, double dyDegrees) => Change(p => p with { TiltXDegrees = p.TiltXDegrees + dxDegrees, TiltYDegrees = p.TiltYDegrees + dyDegrees });

    public void Roll(double degrees) => Change(p => p with { RollDegrees = p.RollDegrees + degrees });

    /// <summary>Room light: each pixel becomes value * gain + offset (before noise), 1 and 0 by default.</summary>
    public void SetLighting(double gain, double offset)
    {
        lock (_sceneLock) (_gain, _offset) = (Math.Max(0, gain), offset);
    }

    private double _gain = 1, _offset;

    /// <summary>Makes the camera stop delivering, as if unplugged; the source then fails.</summary>
    public void SimulateDisconnect() => _disconnected = true;

    /// <summary>Plugs the camera back in; call <see cref="CameraSourceBase.Start"/> again to resume.</summary>
    public void Reconnect() => _disconnected = false;

    /// <summary>The cloth's corners in frame pixels (x right, y down from the top-left), in the order
    /// top-left, top-right, bottom-right, bottom-left of the picture; NaN for a corner behind the camera.</summary>
    public Vector2[] TrueCorners
    {
        get { lock (_sceneLock) return ProjectCorners(_pose, _clothWidth, _clothWidth * _clothAspect); }
    }

    /// <summary>Renders the frame of the given index at the current pose (any thread, no reader needed).</summary>
    public Picture RenderFrame(long frameIndex)
    {
        using var frame = new Mat();
        Render(frameIndex, frame);
        return PictureMat.ToPicture(frame, sourceIsBgr: true);
    }

    public Vector2[] ProjectCorners(SimulatedClothPose pose, double width, double height)
    {
        var k = SimulatedIntrinsics;
        var rotation = pose.Rotation;
        var centre = pose.Position;
        float hw = (float)width / 2, hh = (float)height / 2;
        Vector3[] local = [new(-hw, 0, -hh), new(hw, 0, -hh), new(hw, 0, hh), new(-hw, 0, hh)];
        var result = new Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            var p = centre + Vector3.Transform(local[i], rotation);
            if (p.Z > -1e-4f) { result[i] = new Vector2(float.NaN, float.NaN); continue; }
            result[i] = new Vector2((float)(k.Cx + k.Fx * p.X / -p.Z), (float)(k.Cy - k.Fy * p.Y / -p.Z));
        }
        return result;
    }

    protected override bool Open()
    {
        GrantPermission();
        _nextFrameAt = 0;
        return true;
    }

    protected override Mat? Capture()
    {
        if (!WaitUntil(_nextFrameAt)) return null;
        _nextFrameAt += 1.0 / Math.Max(0.1, FramesPerSecond);
        if (_disconnected) return null;
        _output ??= new Mat();
        Render(_frameIndex++, _output);
        return _output;
    }

    protected override int MaxConsecutiveFailures => 3;

    protected override void Close() { }

    protected override void DisposeResources()
    {
        _output?.Dispose();
        _background.Dispose();
        foreach (var m in _noiseUp) m.Dispose();
        foreach (var m in _noiseDown) m.Dispose();
        lock (_sceneLock) foreach (var m in _levels) m.Dispose();
    }

    private void Change(Func<SimulatedClothPose, SimulatedClothPose> change)
    {
        lock (_sceneLock) _pose = Sanitize(change(_pose));
    }

    private static SimulatedClothPose Sanitize(SimulatedClothPose p) => p with
    {
        Distance = Math.Clamp(p.Distance, 0.03, 20),
        TiltXDegrees = Math.Clamp(p.TiltXDegrees, -80, 80),
        TiltYDegrees = Math.Clamp(p.TiltYDegrees, -80, 80),
        RollDegrees = ((p.RollDegrees % 360) + 540) % 360 - 180,
    };

    private void Render(long frameIndex, Mat output)
    {
        _background.CopyTo(output);
        lock (_sceneLock)
        {
            var corners = ProjectCorners(_pose, _clothWidth, _clothWidth * _clothAspect);
            if (corners.All(c => float.IsFinite(c.X) && float.IsFinite(c.Y)))
            {
                double projectedSide = Math.Max(Vector2.Distance(corners[0], corners[1]), Vector2.Distance(corners[1], corners[2]));
                var level = _levels[0];
                foreach (var candidate in _levels)
                {
                    if (Math.Max(candidate.Cols, candidate.Rows) < projectedSide) break;
                    level = candidate;
                }
                var src = new[] { new Point2f(0, 0), new Point2f(level.Width, 0), new Point2f(level.Width, level.Height), new Point2f(0, level.Height) };
                var dst = corners.Select(c => new Point2f(c.X, c.Y)).ToArray();
                using var h = Cv2.GetPerspectiveTransform(src, dst);
                Cv2.WarpPerspective(level, output, h, FrameSize, InterpolationFlags.Linear, BorderTypes.Transparent);
            }
        }
        double gain, offset;
        lock (_sceneLock) (gain, offset) = (_gain, _offset);
        if (gain != 1 || offset != 0) output.ConvertTo(output, -1, gain, offset);
        if (BlurSigma > 0) Cv2.GaussianBlur(output, output, new Size(0, 0), BlurSigma);
        if (NoiseSigma > 0)
        {
            // Frame-indexed draws from a fixed bank keep frames reproducible and cheap.
            int a = (int)((frameIndex * 7 + _seed) % _noiseUp.Length), b = (int)((frameIndex * 3 + 1) % _noiseDown.Length);
            Cv2.Add(output, _noiseUp[a], output);
            Cv2.Subtract(output, _noiseDown[b], output);
        }
    }

    private static Mat MakeTableTexture(int width, int height, int seed)
    {
        var random = new Random(seed * 7919 + 17);
        const int coarseW = 16, coarseH = 12;
        var coarseValues = new float[coarseW * coarseH];
        for (int i = 0; i < coarseValues.Length; i++) coarseValues[i] = (float)random.NextDouble();
        using var coarse = Mat.FromPixelData(coarseH, coarseW, MatType.CV_32FC1, coarseValues);
        using var warp = new Mat();
        Cv2.Resize(coarse, warp, new Size(width, height), 0, 0, InterpolationFlags.Cubic);
        warp.GetArray(out float[] warpValues);
        var bytes = new byte[width * height * 3];
        double freq = 0.09 + random.NextDouble() * 0.04;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                double w = warpValues[y * width + x];
                double grain = 0.5 + 0.5 * Math.Sin((y + 40 * w + 3 * Math.Sin(x * 0.02)) * freq);
                double fine = random.NextDouble() * 0.08;
                double shade = 0.55 + 0.3 * grain * grain + 0.15 * w + fine;
                int i = (y * width + x) * 3;
                bytes[i] = Byte(60 * shade); bytes[i + 1] = Byte(105 * shade); bytes[i + 2] = Byte(150 * shade);
            }
        }
        var table = new Mat(height, width, MatType.CV_8UC3);
        System.Runtime.InteropServices.Marshal.Copy(bytes, 0, table.Data, bytes.Length);
        return table;
    }

    private static (Mat[] Up, Mat[] Down) MakeNoiseBank(int width, int height, int seed, double sigma)
    {
        const int count = 6;
        var up = new Mat[count];
        var down = new Mat[count];
        var random = new Random(seed * 104729 + 3);
        var bytesUp = new byte[width * height * 3];
        var bytesDown = new byte[width * height * 3];
        for (int n = 0; n < count; n++)
        {
            for (int i = 0; i < bytesUp.Length; i++)
            {
                double u1 = 1.0 - random.NextDouble(), u2 = random.NextDouble();
                double g = sigma * Math.Sqrt(-2 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2);
                bytesUp[i] = g > 0 ? Byte(g) : (byte)0;
                bytesDown[i] = g < 0 ? Byte(-g) : (byte)0;
            }
            up[n] = new Mat(height, width, MatType.CV_8UC3);
            down[n] = new Mat(height, width, MatType.CV_8UC3);
            System.Runtime.InteropServices.Marshal.Copy(bytesUp, 0, up[n].Data, bytesUp.Length);
            System.Runtime.InteropServices.Marshal.Copy(bytesDown, 0, down[n].Data, bytesDown.Length);
        }
        return (up, down);
    }

    private static byte Byte(double v) => (byte)Math.Clamp(Math.Round(v), 0, 255);
}
