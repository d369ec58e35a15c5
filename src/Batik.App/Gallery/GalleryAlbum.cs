using Batik.Engine.Settings;
using Batik.Engine;
using Batik.Engine.Imaging;
using Batik.Engine.Threading;

namespace Batik.App.Gallery;

/// <summary>
/// Saves pictures into one album folder. Each file is written under a temporary name and then moved to its
/// name without replacing anything: when the name is taken a suffix ("_1", "_2", ...) is added, so a save
/// never overwrites a picture and a crash mid-write never leaves a half file under a real name.
/// </summary>
public sealed class GalleryAlbum
{
    private const int MaxSuffix = 999;

    public string Folder { get; }

    public GalleryAlbum(string folder) => Folder = Path.GetFullPath(folder);

    /// <summary>Encodes as PNG and saves under the file name (a bare name; folders in it are refused).</summary>
    public AlbumSaveResult SavePng(Picture picture, string fileName)
    {
        if (!IsBareName(fileName)) return AlbumSaveResult.Failed("Nama berkas tidak sah.");
        try
        {
            return AlbumSaveResult.Saved(Write(PictureCodec.EncodePng(picture), fileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Gallery] Gagal menyimpan ke album {Folder}: {e.Message}");
            return AlbumSaveResult.Failed("Gambar gagal disimpan ke album.");
        }
    }

    /// <summary>Encodes and writes on a worker (a large PNG takes a while) and answers on the main thread.</summary>
    public void SavePngAsync(Picture picture, string fileName, Action<AlbumSaveResult> done)
    {
        Task.Run(() => SavePng(picture, fileName)).ContinueWith(t =>
        {
            var result = t.IsCompletedSuccessfully ? t.Result : Unexpected(t.Exception);
            MainThread.Post(() => done(result));
        }, TaskScheduler.Default);
    }

    private string Write(byte[] data, string fileName)
    {
        Directory.CreateDirectory(Folder);
        // A save cut off by a crash leaves its hidden part behind; old ones are swept here so they never pile up.
        AtomicFile.RemoveStale(Folder, ".*.part");
        string temp = Path.Combine(Folder, $".{Guid.NewGuid():N}.part");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            return MoveToFreeName(temp, fileName);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    // The move itself refuses a taken name, so two saves racing for one name still both keep their picture.
    private string MoveToFreeName(string temp, string fileName)
    {
        string stem = Path.GetFileNameWithoutExtension(fileName), extension = Path.GetExtension(fileName);
        for (int suffix = 0; suffix <= MaxSuffix; suffix++)
        {
            string target = Path.Combine(Folder, suffix == 0 ? fileName : $"{stem}_{suffix}{extension}");
            if (File.Exists(target)) continue;
            try
            {
                File.Move(temp, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target)) { }
        }
        throw new IOException($"No free name for {fileName} in {Folder}");
    }

    private static bool IsBareName(string fileName)
        => fileName.Length > 0 && fileName == Path.GetFileName(fileName) && fileName != "." && fileName != ".."
           && fileName.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !fileName.StartsWith('.');

    private AlbumSaveResult Unexpected(Exception? e)
    {
        Log.Error($"[Gallery] Gagal menyimpan ke album {Folder}: {e?.GetBaseException().Message}");
        return AlbumSaveResult.Failed("Gambar gagal disimpan ke album.");
    }
}
