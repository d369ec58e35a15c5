using OpenCvSharp;

namespace Batik.Services.ImageBackend.Extraction;

/// <summary>
/// One uploaded picture and the union of the regions tapped on it. Every use runs inside <see cref="UseAsync"/>,
/// which lets one request at a time in, so taps of one session never interleave.
/// </summary>
public sealed class ExtractionSession
{
    private readonly SemaphoreSlim _gate = new(1, 1);
    private readonly Mat _picture;
    private readonly Mat _selection;
    private long _lastUsedTicks;
    private bool _retired;

    public ExtractionSession(string id, Mat bgr, DateTimeOffset now)
    {
        Id = id;
        _picture = bgr;
        _selection = new Mat(bgr.Size(), MatType.CV_8UC1, Scalar.All(0));
        Touch(now);
    }

    public string Id { get; }

    public int Width => _picture.Cols;

    public int Height => _picture.Rows;

    /// <summary>Selections added since the session began or was last reset.</summary>
    public int ClickCount { get; private set; }

    public bool HasSelection => ClickCount > 0;

    public DateTimeOffset LastUsed => new(Interlocked.Read(ref _lastUsedTicks), TimeSpan.Zero);

    public void Touch(DateTimeOffset now) => Interlocked.Exchange(ref _lastUsedTicks, now.UtcTicks);

    /// <summary>Runs <paramref name="work"/> alone on this session; 404 once the session has been forgotten.</summary>
    public async Task<T> UseAsync<T>(Func<ExtractionSession, T> work, CancellationToken ct)
    {
        await _gate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            if (_retired) throw ExtractionSessions.Unknown();
            return work(this);
        }
        finally
        {
            _gate.Release();
        }
    }

    /// <summary>Adds the region under <paramref name="tap"/> to the selection.</summary>
    public void AddSelection(ISegmenter segmenter, Point tap)
    {
        using var region = segmenter.Segment(_picture, tap);
        Cv2.BitwiseOr(_selection, region, _selection);
        ClickCount++;
    }

    public void Reset()
    {
        _selection.SetTo(Scalar.All(0));
        ClickCount = 0;
    }

    public byte[] OverlayPng() => SelectionPictures.OverlayPng(_selection);

    public byte[] CutoutPng() => SelectionPictures.CutoutPng(_picture, _selection);

    /// <summary>Frees the pictures once no request uses them any more.</summary>
    public async Task RetireAsync()
    {
        await _gate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_retired) return;
            _retired = true;
            _picture.Dispose();
            _selection.Dispose();
        }
        finally
        {
            _gate.Release();
        }
    }
}
