using Batik.Engine;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.Threading;

namespace Batik.App.Gallery;

/// <summary>
/// Decodes a picked file with a size limit: the longer side at most the gallery's limit and the texture
/// limit, aspect kept, turned upright. A file that is missing, too big or no picture gives a message, never
/// an exception.
/// </summary>
public sealed class GalleryPictureLoader
{
    /// <summary>Files above this are refused before reading them (no photo comes near it).</summary>
    public const long MaxFileBytes = 200L * 1024 * 1024;

    private readonly int _maxSide;

    public GalleryPictureLoader(int maxPictureSide) => _maxSide = Math.Max(1, maxPictureSide);

    /// <summary>The longer side a loaded picture may have right now (the backend's texture limit included).</summary>
    public int EffectiveMaxSide => Math.Min(_maxSide, RenderBackend.MaxTextureSize);

    public PictureLoadResult Load(string path)
    {
        string name = Path.GetFileName(path);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return PictureLoadResult.Failed($"Berkas tidak ditemukan: {name}");
            if (info.Length > MaxFileBytes) return PictureLoadResult.Failed($"Berkas terlalu besar untuk dibuka: {name}");
            var picture = PictureCodec.DecodeFitted(File.ReadAllBytes(path), EffectiveMaxSide);
            return picture != null
                ? PictureLoadResult.Loaded(picture)
                : PictureLoadResult.Failed($"Gambar tidak dapat dibaca: {name}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Gallery] Gagal membaca {name}: {e.Message}");
            return PictureLoadResult.Failed($"Berkas tidak dapat dibuka: {name}");
        }
    }

    /// <summary>Decodes on a worker and answers on the main thread at the start of a later frame.</summary>
    public void LoadAsync(string path, Action<PictureLoadResult> done)
    {
        Task.Run(() => Load(path)).ContinueWith(t =>
        {
            var result = t.IsCompletedSuccessfully ? t.Result : Unexpected(path, t.Exception);
            MainThread.Post(() => done(result));
        }, TaskScheduler.Default);
    }

    private static PictureLoadResult Unexpected(string path, Exception? e)
    {
        Log.Error($"[Gallery] Gagal memuat {Path.GetFileName(path)}: {e?.GetBaseException().Message}");
        return PictureLoadResult.Failed($"Gambar tidak dapat dibaca: {Path.GetFileName(path)}");
    }
}
