using Batik.Engine;
using Batik.Engine.Imaging;
using Batik.Vision.Imaging;

namespace Batik.Vision.Tracking;

/// <summary>
/// The pictures a tracker looks for. Made empty at run time and extended by add-image jobs that validate
/// and describe the picture off the main thread. Safe to read from any thread; the tracker's worker sees an
/// added image from its next frame on.
/// </summary>
public sealed class ReferenceImageLibrary : IDisposable
{
    private readonly object _gate = new();
    private volatile ReferenceImage[] _images = [];
    private bool _disposed;

    public int Count => _images.Length;

    /// <summary>Run-time libraries can always be extended.</summary>
    public bool IsMutable => true;

    /// <summary>Pixel formats an add-image job accepts: pictures are RGBA32 whatever their source was.</summary>
    public IReadOnlyList<string> SupportedTextureFormats { get; } = ["RGBA32"];

    public ReferenceImage this[int index] => _images[index];

    public IReadOnlyList<ReferenceImage> Images => _images;

    /// <summary>The current images, as one consistent array.</summary>
    internal ReferenceImage[] Snapshot => _images;

    /// <summary>
    /// Starts validating <paramref name="picture"/> and adding it under <paramref name="name"/> with a physical
    /// width in metres. The picture is copied at once, so the caller may change it afterwards. A second image of
    /// the same name replaces the first.
    /// </summary>
    public AddReferenceImageJob ScheduleAddImageJob(Picture picture, string name, double widthMetres)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var job = new AddReferenceImageJob(name ?? "", widthMetres);
        var copy = picture.Clone();
        Task.Run(() => RunJob(job, copy));
        return job;
    }

    private void RunJob(AddReferenceImageJob job, Picture picture)
    {
        try
        {
            if (string.IsNullOrEmpty(job.Name)) { job.Finish(AddReferenceImageJobState.ErrorUnknown, null, null, "empty name"); return; }
            if (!double.IsFinite(job.WidthMetres) || job.WidthMetres <= 0) { job.Finish(AddReferenceImageJobState.ErrorUnknown, null, null, "width must be positive"); return; }
            OpenCvRuntime.EnsureQuiet();
            using var grey = PictureMat.ToGrey(picture);
            var quality = ReferenceImageValidator.Evaluate(grey);
            if (!quality.IsTrackable)
            {
                Log.Warning($"[ImageTracker] Picture '{job.Name}' refused: {quality.Problem} (score {quality.Score})");
                job.Finish(AddReferenceImageJobState.InvalidImage, quality, null, quality.Problem);
                return;
            }
            var features = FeatureExtractor.Extract(grey);
            var image = new ReferenceImage(Guid.NewGuid(), job.Name, job.WidthMetres, picture.Width, picture.Height, quality, features);
            lock (_gate)
            {
                if (_disposed) { features.Dispose(); job.Finish(AddReferenceImageJobState.ErrorUnknown, quality, null, "library disposed"); return; }
                // Replaced features are left to the finalizer: the tracker's worker may still be matching against them.
                _images = [.. _images.Where(i => i.Name != job.Name), image];
            }
            job.Finish(AddReferenceImageJobState.Success, quality, image, null);
        }
        catch (Exception e)
        {
            Log.Exception("[ImageTracker] add image " + job.Name, e);
            job.Finish(AddReferenceImageJobState.ErrorUnknown, null, null, e.Message);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _images = [];
        }
    }
}
