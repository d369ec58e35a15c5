using Batik.Engine.Settings;

namespace Batik.App.Gallery;

/// <summary>
/// Where the gallery looks and saves. Each folder is a stored setting, so a player (or a test) can point the
/// picker at another folder and the album somewhere else; unset values fall back to the user's own folders.
/// </summary>
public sealed record GallerySettings
{
    public const string PicturesFolderKey = "Gallery.PicturesFolder";
    public const string VideosFolderKey = "Gallery.VideosFolder";
    public const string ExtraFolderKey = "Gallery.ExtraFolder";
    public const string AlbumFolderKey = "Gallery.AlbumFolder";

    /// <summary>The album pictures are saved into, a folder under the Pictures folder unless set elsewhere.</summary>
    public const string AlbumName = "Wastrava";

    public required string PicturesFolder { get; init; }
    public required string VideosFolder { get; init; }

    /// <summary>A further folder the picker offers (empty when none is set).</summary>
    public string ExtraFolder { get; init; } = "";

    public required string AlbumFolder { get; init; }

    /// <summary>The longest side a decoded picture may have before the texture limit is applied.</summary>
    public int MaxPictureSide { get; init; } = 4096;

    public static GallerySettings FromStoredSettings()
    {
        string pictures = Setting(PicturesFolderKey, UserFolders.Pictures);
        return new GallerySettings
        {
            PicturesFolder = pictures,
            VideosFolder = Setting(VideosFolderKey, UserFolders.Videos),
            ExtraFolder = Setting(ExtraFolderKey, ""),
            AlbumFolder = Setting(AlbumFolderKey, Path.Combine(pictures, AlbumName)),
        };
    }

    /// <summary>The folders a picture pick offers, the Pictures folder first, missing and repeated ones left out.</summary>
    public IReadOnlyList<string> PictureFolders => Existing(PicturesFolder, ExtraFolder, AlbumFolder);

    public IReadOnlyList<string> VideoFolders => Existing(VideosFolder, ExtraFolder);

    private static IReadOnlyList<string> Existing(params string[] folders)
        => folders.Where(f => f.Length > 0).Select(Path.GetFullPath).Distinct().Where(Directory.Exists).ToList();

    private static string Setting(string key, string fallback)
        => StoredSettings.GetString(key, "") is { Length: > 0 } value ? value : fallback;
}
