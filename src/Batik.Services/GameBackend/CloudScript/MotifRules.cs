/*
 * Checks the motif fields that the add and update functions take from their arguments. Each method
 * returns its input unchanged or throws CloudScriptFailure, so a call can be used in place of the
 * value. None of them looks at the stored catalogue.
 */
namespace Batik.Services.GameBackend.CloudScript;

/// <summary>What a catalogue function accepts as motif fields.</summary>
public static class MotifRules
{
    public const int MaxNama = 100, MaxDeskripsi = 2000, MaxImageUrl = 300, MaxMotifs = 5000;
    public const string ImagePrefix = "motifs/";

    /// <summary>
    /// The id keeps the letter case it was sent in; MotifCatalogue.Find ignores case when it
    /// compares.
    /// </summary>
    public static string BatikId(string id) =>
        Guid.TryParseExact(id, "D", out _) ? id : throw new CloudScriptFailure("batikId must be a GUID (36-character hyphenated form)");

    public static string Nama(string nama)
    {
        if (string.IsNullOrWhiteSpace(nama)) throw new CloudScriptFailure("nama must not be empty");
        // Tabs and line breaks are control characters, so a name stays on one line.
        if (nama.Length > MaxNama || nama.Any(char.IsControl)) throw new CloudScriptFailure($"nama must be at most {MaxNama} printable characters");
        return nama;
    }

    /// <summary>
    /// Unlike nama, this may be empty and may hold line breaks.
    /// </summary>
    public static string Deskripsi(string deskripsi) =>
        deskripsi.Length <= MaxDeskripsi ? deskripsi : throw new CloudScriptFailure($"deskripsi must be at most {MaxDeskripsi} characters");

    /// <summary>Only an object path inside the motif folder of the storage bucket; no addresses, no escaping it.</summary>
    public static string ImageUrl(string path)
    {
        // "motifs/a.png" passes; "motifs/" alone fails because something must follow the prefix,
        // and "motifs//a.png" fails on the double slash.
        bool ok = path.Length > ImagePrefix.Length && path.Length <= MaxImageUrl &&
                  path.StartsWith(ImagePrefix, StringComparison.Ordinal) &&
                  !path.Contains("..", StringComparison.Ordinal) && !path.Contains('\\') && !path.Contains(':') &&
                  !path.Contains("//", StringComparison.Ordinal) && !path.Any(c => char.IsControl(c) || char.IsWhiteSpace(c));
        return ok ? path : throw new CloudScriptFailure($"imageUrl must be a storage object path under \"{ImagePrefix}\"");
    }
}
