using Batik.Engine.Imaging;

namespace Batik.App.Gallery;

/// <summary>
/// What a pick asks for: the panel's title, the folders it starts in (the first one opens), and the type filter.
/// <see cref="ThumbnailLoader"/> makes a small picture of a file on a worker thread (path, longest side); without
/// one, pictures get a decoded thumbnail and other files a tile with their type.
/// </summary>
public sealed record FilePickerRequest(string Title, IReadOnlyList<string> Folders, FileTypeFilter Filter)
{
    public Func<string, int, Picture?>? ThumbnailLoader { get; init; }

    /// <summary>Largest number of files listed for one folder (the newest first).</summary>
    public int MaxFiles { get; init; } = 300;
}
