namespace Batik.Services.Storage;

/// <summary>
/// A validated object path of the bucket: "motifs/" or "submissions/", then one or two segments of
/// letters, digits, '_' or '-', the last one ending in a picture extension. Anything else is refused
/// before a file name is ever built from it. "designs/" holds pictures the services store themselves
/// (saved extraction designs); clients never name it, only signed URLs made by the server reach it.
/// </summary>
public sealed record StoragePath
{
    public const string MotifsFolder = "motifs";
    public const string SubmissionsFolder = "submissions";
    public const string DesignsFolder = "designs";
    public const int MaxLength = 200;
    public const int MaxSegmentLength = 96;
    private static readonly string[] Extensions = ["png", "jpg", "jpeg", "webp"];

    private StoragePath(string value, string folder)
    {
        Value = value;
        Folder = folder;
    }

    /// <summary>The path as given and stored, e.g. "motifs/kawung.png".</summary>
    public string Value { get; }

    /// <summary>"motifs" or "submissions".</summary>
    public string Folder { get; }

    public bool IsMotif => Folder == MotifsFolder;

    public override string ToString() => Value;

    /// <summary>Returns a path clients may name, or throws a 400 <see cref="StorageException"/> naming what is wrong.</summary>
    public static StoragePath Parse(string? raw) => Parse(raw, allowServerFolders: false);

    /// <summary>Also admits the folders of server-made objects; for requests whose signature the server issued.</summary>
    public static StoragePath ParseSigned(string? raw) => Parse(raw, allowServerFolders: true);

    private static StoragePath Parse(string? raw, bool allowServerFolders)
    {
        if (string.IsNullOrEmpty(raw)) throw StorageException.BadRequest("path is required");
        if (raw.Length > MaxLength) throw StorageException.BadRequest($"path is longer than {MaxLength} characters");
        // Encoded forms are judged by what they decode to, so "%2e%2e" counts as "..".
        string decoded = DecodeFully(raw);
        if (decoded.Contains('\\')) throw StorageException.BadRequest("path must not contain backslashes");
        if (decoded.StartsWith('/') || Path.IsPathRooted(decoded)) throw StorageException.BadRequest("path must be relative");
        string[] segments = decoded.Split('/');
        if (segments.Any(s => s is ".." or ".")) throw StorageException.BadRequest("path must not contain '.' or '..' segments");
        if (segments.Any(s => s.Length == 0)) throw StorageException.BadRequest("path must not contain empty segments");
        if (decoded != raw) throw StorageException.BadRequest("path must not be percent-encoded");

        string folder = segments[0];
        if (folder is not (MotifsFolder or SubmissionsFolder) && !(allowServerFolders && folder == DesignsFolder))
            throw StorageException.BadRequest("path must start with \"motifs/\" or \"submissions/\"");
        if (segments.Length is < 2 or > 3) throw StorageException.BadRequest("path must have one or two segments after the folder");
        for (int i = 1; i < segments.Length - 1; i++)
            if (!IsName(segments[i])) throw StorageException.BadRequest("path segments may hold only letters, digits, '_' and '-'");

        string file = segments[^1];
        int dot = file.LastIndexOf('.');
        if (dot <= 0 || !IsName(file[..dot])) throw StorageException.BadRequest("file name may hold only letters, digits, '_' and '-' before its extension");
        string extension = file[(dot + 1)..];
        if (!Extensions.Contains(extension, StringComparer.OrdinalIgnoreCase))
            throw StorageException.BadRequest("file extension must be png, jpg, jpeg or webp");
        return new StoragePath(raw, folder);
    }

    /// <summary>The file of this object under <paramref name="bucketRoot"/>; refuses any result outside it.</summary>
    public string FileUnder(string bucketRoot)
    {
        string root = Path.GetFullPath(bucketRoot);
        string full = Path.GetFullPath(Path.Combine(root, Value.Replace('/', Path.DirectorySeparatorChar)));
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw StorageException.BadRequest("path leaves the bucket");
        return full;
    }

    private static bool IsName(string s) =>
        s.Length is > 0 and <= MaxSegmentLength && s.All(c => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_' or '-');

    private static string DecodeFully(string raw)
    {
        string current = raw;
        for (int i = 0; i < 4 && current.Contains('%'); i++)
        {
            string next = Uri.UnescapeDataString(current);
            if (next == current) break;
            current = next;
        }
        return current;
    }
}
