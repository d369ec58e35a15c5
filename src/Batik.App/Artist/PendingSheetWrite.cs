using System.Text.Json.Serialization;

namespace Batik.App.Artist;

/// <summary>One spreadsheet write waiting to be carried out: who sent it and its form fields.</summary>
public sealed record PendingSheetWrite([property: JsonConverter(typeof(JsonStringEnumConverter<SheetSender>))] SheetSender Sender, List<string[]> Fields)
{
    public static PendingSheetWrite Of(SheetSender sender, IReadOnlyList<KeyValuePair<string, string>> fields) =>
        new(sender, fields.Select(f => new[] { f.Key, f.Value }).ToList());

    [JsonIgnore]
    public string Action => Value("action");
    [JsonIgnore]
    public string BatikId => Value("batikId");
    /// <summary>What a later write of the same motif may replace or join.</summary>
    [JsonIgnore]
    public string Key => Action + " " + BatikId;
    [JsonIgnore]
    public bool IsWhole => Fields is not null && Fields.All(f => f is { Length: 2 }) && Action.Length > 0 && BatikId.Length > 0;

    public IReadOnlyList<KeyValuePair<string, string>> FieldList() => Fields.Select(f => KeyValuePair.Create(f[0], f[1])).ToList();

    /// <summary>This edit with a later one's values over it; a picture-only edit changes only the picture.</summary>
    public PendingSheetWrite JoinedWith(PendingSheetWrite later)
    {
        var joined = Fields.Select(f => (string[])f.Clone()).ToList();
        foreach (var f in later.Fields)
        {
            var same = joined.FirstOrDefault(j => j[0] == f[0]);
            if (same == null) joined.Add((string[])f.Clone());
            else if (f[1].Length > 0) same[1] = f[1];
        }
        return new PendingSheetWrite(later.Sender == SheetSender.PictureEdit ? Sender : later.Sender, joined);
    }

    private string Value(string name) => Fields?.FirstOrDefault(f => f is { Length: 2 } && f[0] == name)?[1] ?? "";
}
