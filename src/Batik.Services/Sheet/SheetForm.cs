/*
 * Gives checked access to the text fields of a posted form. Each property reads its field anew
 * through Optional, which refuses repeated, overlong or control-character values; Required adds
 * that the text must not be blank. The checks run when a property is read, not in the constructor,
 * so a SheetRefusal can come from any of those reads.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Batik.Services.Sheet;

/// <summary>The text fields of one web-app request, checked against the mirror's limits.</summary>
public sealed class SheetForm
{
    public const int MaxId = 64, MaxNama = 200, MaxDeskripsi = 4000, MaxImageUrl = 500, MaxCreatedAt = 40;
    private readonly IFormCollection _fields;

    public SheetForm(IFormCollection fields) => _fields = fields;

    public string Action => Optional("action", 16);

    /// <summary>
    /// Tells an absent field from an empty one, which Optional does not: both come back from it as
    /// an empty string.
    /// </summary>
    public bool Has(string name) => _fields.ContainsKey(name);

    public string BatikId => Required("batikId", MaxId);

    public string Nama => Required("nama", MaxNama);

    public string Deskripsi => Optional("deskripsi", MaxDeskripsi, multiline: true);

    public string ImageUrl => Optional("imageUrl", MaxImageUrl);

    public string ArtistId => Optional("artistId", MaxId);

    /// <summary>The sender's time text, or the arrival time in the round-trip form when none was sent.</summary>
    public string CreatedAt(TimeProvider time) =>
        Optional("createdAt", MaxCreatedAt) is { Length: > 0 } given ? given
            : time.GetUtcNow().UtcDateTime.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// Refuses blank text but returns accepted text untrimmed.
    /// </summary>
    private string Required(string name, int max) =>
        Optional(name, max) is { Length: > 0 } value && !string.IsNullOrWhiteSpace(value) ? value
            : throw new SheetRefusal($"{name} is required");

    private string Optional(string name, int max, bool multiline = false)
    {
        var values = _fields[name];
        if (values.Count > 1) throw new SheetRefusal($"{name} was sent more than once");
        string value = values.Count == 1 ? values[0] ?? "" : "";
        // Counts UTF-16 units: for nama 200 pass and 201 are refused, and an emoji outside the
        // basic plane counts as two.
        if (value.Length > max) throw new SheetRefusal($"{name} must be at most {max} characters");
        // Line breaks and tabs pass only with multiline, which Deskripsi alone sets.
        if (value.Any(ch => char.IsControl(ch) && !(multiline && ch is '\n' or '\r' or '\t')))
            throw new SheetRefusal($"{name} must not hold control characters");
        return value;
    }
}
