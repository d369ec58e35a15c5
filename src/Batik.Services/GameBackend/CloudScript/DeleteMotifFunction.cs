/*
 * Removes one motif and reports how many remain. The role is checked before the write transaction
 * opens; whether the motif exists and belongs to the caller is settled inside it by
 * FindChangeable.
 */
namespace Batik.Services.GameBackend.CloudScript;

/// <summary>"DeleteMotif" {batikId}: removes the motif from the catalogue.</summary>
public sealed class DeleteMotifFunction(MotifCatalogue catalogue) : ICloudScriptFunction
{
    public string Name => "DeleteMotif";

    public async Task<object?> RunAsync(CloudScriptContext context)
    {
        MotifCatalogue.RequireCatalogueRole(context.Caller);
        string batikId = context.RequireString("batikId");
        int count = await catalogue.EditAsync(items =>
        {
            // FindChangeable returns the node held by this array, so Remove finds it by reference.
            items.Remove(MotifCatalogue.FindChangeable(items, batikId, context.Caller));
            return items.Count;
        }).ConfigureAwait(false);
        context.Logs.Add($"motif {batikId} deleted");
        return new MotifCountResult(batikId, count);
    }
}
