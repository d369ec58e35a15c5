/*
 * Replaces one text field of a stored motif. One class serves three server functions: each static
 * factory binds a function name to its argument, the stored field and the MotifRules check.
 * RunAsync validates the new value first, then finds and changes the motif inside one catalogue
 * edit.
 */
namespace Batik.Services.GameBackend.CloudScript;

/// <summary>
/// The three single-field edits: "UpdateMotifTitleAndDesc" {batikId, newTitle} sets nama,
/// "UpdateMotifDesc" {batikId, newDesc} sets deskripsi, "UpdateMotifImage" {batikId, newImageUrl} sets imageUrl.
/// </summary>
public sealed class UpdateMotifFieldFunction : ICloudScriptFunction
{
    private readonly MotifCatalogue _catalogue;
    /// <summary>
    /// The argument is the name the client sends, the field is the JSON name in the stored motif;
    /// "newTitle" is written to "nama".
    /// </summary>
    private readonly string _argument, _field;
    private readonly Func<string, string> _check;

    /// <summary>
    /// Private, so that only the pairings made by the factories below can exist.
    /// </summary>
    private UpdateMotifFieldFunction(MotifCatalogue catalogue, string name, string argument, string field, Func<string, string> check)
    {
        _catalogue = catalogue;
        Name = name;
        _argument = argument;
        _field = field;
        _check = check;
    }

    public static UpdateMotifFieldFunction Title(MotifCatalogue c) => new(c, "UpdateMotifTitleAndDesc", "newTitle", "nama", MotifRules.Nama);
    public static UpdateMotifFieldFunction Description(MotifCatalogue c) => new(c, "UpdateMotifDesc", "newDesc", "deskripsi", MotifRules.Deskripsi);
    public static UpdateMotifFieldFunction Image(MotifCatalogue c) => new(c, "UpdateMotifImage", "newImageUrl", "imageUrl", MotifRules.ImageUrl);

    public string Name { get; }

    public async Task<object?> RunAsync(CloudScriptContext context)
    {
        MotifCatalogue.RequireCatalogueRole(context.Caller);
        string batikId = context.RequireString("batikId");
        string value = _check(context.RequireString(_argument));
        await _catalogue.EditAsync(items =>
        {
            // Sets the field or adds it when the motif lacks it, leaving the motif's other fields
            // as they were.
            MotifCatalogue.FindChangeable(items, batikId, context.Caller)[_field] = value;
            // EditAsync needs a return value; this one is ignored.
            return 0;
        }).ConfigureAwait(false);
        context.Logs.Add($"motif {batikId}: {_field} updated");
        return new MotifFieldResult(batikId, _field);
    }
}
