namespace Batik.Services.Storage.Pictures;

/// <summary>
/// Pictures as files of a folder, one per path (the embedded default). A received file is renamed into place
/// inside the record's transaction, so readers see the old picture or the new one, never half of either.
/// </summary>
public sealed class FilePictureStore : IPictureStore
{
    public FilePictureStore(string root)
    {
        Root = Path.GetFullPath(root);
        BucketRoot = Path.Combine(Root, ObjectStore.Bucket);
        Directory.CreateDirectory(BucketRoot);
    }

    /// <summary>Folder of every bucket and of what is kept aside.</summary>
    public string Root { get; }

    public string BucketRoot { get; }

    public string Location => BucketRoot;

    public string NewVersion() => "";

    public string FileOf(StoragePath path) => path.FileUnder(BucketRoot);

    public Task StageAsync(PictureVersion picture, string file, CancellationToken ct) => Task.CompletedTask;

    public void Publish(PictureVersion picture, string file)
    {
        string destination = FileOf(picture.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
        File.Move(file, destination, overwrite: true);
    }

    // The received file stays where it was received; its receiver removes it.
    public Task DiscardStagedAsync(PictureVersion picture) => Task.CompletedTask;

    public Task DeleteAsync(PictureVersion picture)
    {
        string file = FileOf(picture.Path);
        if (File.Exists(file)) File.Delete(file);
        return Task.CompletedTask;
    }

    public Task<PictureContent?> OpenAsync(PictureVersion picture, CancellationToken ct)
    {
        try
        {
            var stream = new FileStream(FileOf(picture.Path), FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 64 * 1024, useAsync: true);
            return Task.FromResult<PictureContent?>(new PictureContent(stream, stream.Length));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Task.FromResult<PictureContent?>(null);
        }
    }

    /// <summary>An upload to a path that still has a file would overwrite it, so the whole bucket folder is moved aside.</summary>
    public Task<UnrecordedPictures?> KeepUnrecordedAsync(string asideName, CancellationToken ct)
    {
        int count = Directory.EnumerateFiles(BucketRoot, "*", SearchOption.AllDirectories).Count();
        if (count == 0) return Task.FromResult<UnrecordedPictures?>(null);
        string aside = Path.Combine(Root, asideName);
        Directory.CreateDirectory(aside);
        Directory.Move(BucketRoot, Path.Combine(aside, ObjectStore.Bucket));
        Directory.CreateDirectory(BucketRoot);
        return Task.FromResult<UnrecordedPictures?>(new UnrecordedPictures(count, BucketRoot, "moved to " + aside));
    }
}
