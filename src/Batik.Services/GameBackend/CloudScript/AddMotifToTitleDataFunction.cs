/*
 * Adds a motif to the stored catalogue for a calling artist or administrator. RunAsync checks the
 * role and the four texts before MotifCatalogue.EditAsync opens the write transaction, so bad
 * input never reaches it. The checks that depend on the stored list run inside the edit, where a
 * throw leaves the catalogue unwritten.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Batik.Services.GameBackend.CloudScript;

/// <summary>"AddMotifToTitleData" {batikId, nama, deskripsi, imageUrl}: appends a motif owned by the caller.</summary>
public sealed class AddMotifToTitleDataFunction(MotifCatalogue catalogue) : ICloudScriptFunction
{
    public string Name => "AddMotifToTitleData";

    public async Task<object?> RunAsync(CloudScriptContext context)
    {
        MotifCatalogue.RequireCatalogueRole(context.Caller);
        string batikId = MotifRules.BatikId(context.RequireString("batikId"));
        string nama = MotifRules.Nama(context.RequireString("nama"));
        string deskripsi = MotifRules.Deskripsi(context.RequireString("deskripsi"));
        string imageUrl = MotifRules.ImageUrl(context.RequireString("imageUrl"));
        int count = await catalogue.EditAsync(items =>
        {
            // Has to run inside the edit: calls are applied one after another, so a second call
            // with the same id sees the first one's motif.
            if (MotifCatalogue.Find(items, batikId) is not null) throw new CloudScriptFailure($"A motif with batikId {batikId} already exists");
            if (items.Count >= MotifRules.MaxMotifs) throw new CloudScriptFailure("The catalogue is full");
            items.Add(new JsonObject
            {
                ["batikId"] = batikId,
                ["nama"] = nama,
                ["deskripsi"] = deskripsi,
                ["imageUrl"] = imageUrl,
                ["arImageName"] = "",
                ["artistId"] = context.Caller.PlayFabId,
                ["createdAt"] = catalogue.Time.GetUtcNow().UtcDateTime.ToString("o", CultureInfo.InvariantCulture),
            });
            // Counts the new motif too: an add to 4999 items returns 5000, and the next add is
            // refused.
            return items.Count;
        }).ConfigureAwait(false);
        context.Logs.Add($"motif {batikId} added");
        return new MotifCountResult(batikId, count);
    }
}
