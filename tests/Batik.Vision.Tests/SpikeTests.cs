/*
 * Checks that OpenCV can write and read video on this machine, by making a five-frame MJPG file in
 * the temp folder and counting its frames.
 */
using OpenCvSharp;
namespace Batik.Vision.Tests;
public class SpikeTests
{
    [Fact]
    public void Spike()
    {
        Cv2.SetLogLevel(OpenCvSharp.LogLevel.ERROR);
        var path = Path.Combine(Path.GetTempPath(), "spike.avi");
        // The block disposes the writer, which finishes the file before the reader opens it.
        using (var w = new VideoWriter(path, FourCC.MJPG, 10, new Size(64, 48)))
        {
            Assert.True(w.IsOpened(), "writer");
            using var m = new Mat(48, 64, MatType.CV_8UC3, Scalar.Red);
            for (int i = 0; i < 5; i++) w.Write(m);
        }
        using var c = new VideoCapture(path);
        Assert.True(c.IsOpened(), "reader");
        Console.WriteLine(Cv2.GetBuildInformation().Split('\n').Where(l => l.Contains("FFMPEG") || l.Contains("V4L") || l.Contains("GTK")|| l.Contains("Video I/O")).Aggregate((a,b)=>a+"\n"+b));
        Assert.Equal(5, (int)c.Get(VideoCaptureProperties.FrameCount));
    }
}
