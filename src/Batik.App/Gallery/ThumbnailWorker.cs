using Batik.Engine;
using Batik.Engine.Imaging;
using Batik.Engine.Threading;

namespace Batik.App.Gallery;

/// <summary>
/// Makes the thumbnails of one folder listing on a worker thread, one file after another, and hands each to
/// the main thread as it is ready. A new listing or closing the picker cancels the run; answers of a cancelled
/// run are dropped on the main thread, so a tile never gets another folder's picture.
/// </summary>
public sealed class ThumbnailWorker
{
    private CancellationTokenSource? _run;

    public void Start(IReadOnlyList<string> paths, int side, Func<string, int, Picture?> load, Action<string, Picture> ready)
    {
        Cancel();
        var run = new CancellationTokenSource();
        _run = run;
        var token = run.Token;
        Task.Run(() =>
        {
            foreach (var path in paths)
            {
                if (token.IsCancellationRequested) return;
                var picture = TryLoad(load, path, side);
                if (picture != null) MainThread.Post(() => { if (!token.IsCancellationRequested) ready(path, picture); });
            }
        }, token);
    }

    public void Cancel()
    {
        _run?.Cancel();
        _run = null;
    }

    /// <summary>The default thumbnail of a picture file: decoded small (JPEG decodes at a reduced size).</summary>
    public static Picture? PictureThumbnail(string path, int side)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length > GalleryPictureLoader.MaxFileBytes) return null;
        return PictureCodec.DecodeFitted(File.ReadAllBytes(path), side);
    }

    private static Picture? TryLoad(Func<string, int, Picture?> load, string path, int side)
    {
        try { return load(path, side); }
        catch (Exception e)
        {
            // One unreadable file must not stop the others' thumbnails.
            Log.Warning($"[Gallery] Thumbnail gagal untuk {Path.GetFileName(path)}: {e.Message}");
            return null;
        }
    }
}
