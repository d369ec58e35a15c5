namespace Batik.App.Gallery;

/// <summary>
/// Which files a pick accepts, by extension. Built from a MIME-style filter ("image/*", "video/*") or from an
/// explicit list; the extension check is case-blind and needs the leading dot.
/// </summary>
public sealed class FileTypeFilter
{
    private static readonly string[] ImageExtensions = { ".png", ".jpg", ".jpeg", ".webp", ".bmp", ".gif" };
    private static readonly string[] VideoExtensions = { ".mp4", ".m4v", ".mov", ".avi", ".mkv", ".webm" };

    public static readonly FileTypeFilter Images = new("gambar", ImageExtensions);
    public static readonly FileTypeFilter Videos = new("video", VideoExtensions);

    private readonly HashSet<string> _extensions;

    /// <summary>A word for the player naming what is picked ("gambar", "video").</summary>
    public string Description { get; }

    public IReadOnlyCollection<string> Extensions => _extensions;

    public FileTypeFilter(string description, IEnumerable<string> extensions)
    {
        Description = description;
        _extensions = new HashSet<string>(extensions.Select(Normalise), StringComparer.OrdinalIgnoreCase);
        if (_extensions.Count == 0) throw new ArgumentException("A filter needs at least one extension", nameof(extensions));
    }

    /// <summary>"image/*" and "video/*" give the shared filters; "image/png" and the like give that one type.</summary>
    public static FileTypeFilter FromMime(string mime)
    {
        var parts = (mime ?? "").Trim().ToLowerInvariant().Split('/');
        if (parts.Length != 2) throw new ArgumentException($"Not a MIME type filter: '{mime}'", nameof(mime));
        var family = parts[0] switch
        {
            "image" => Images,
            "video" => Videos,
            _ => throw new ArgumentException($"No files known for '{mime}'", nameof(mime)),
        };
        if (parts[1] == "*") return family;
        var one = parts[1] == "jpeg" ? new[] { ".jpg", ".jpeg" } : new[] { "." + parts[1] };
        if (!one.All(family._extensions.Contains)) throw new ArgumentException($"No files known for '{mime}'", nameof(mime));
        return new FileTypeFilter(family.Description, one);
    }

    public bool Matches(string path) => _extensions.Contains(Path.GetExtension(path));

    /// <summary>The extensions for the player, as "PNG, JPG, ...".</summary>
    public string ExtensionList => string.Join(", ", _extensions.Select(e => e.TrimStart('.').ToUpperInvariant()));

    private static string Normalise(string extension)
    {
        var e = extension.Trim();
        return e.StartsWith('.') ? e : "." + e;
    }
}
