namespace Batik.Services.GameBackend.CloudScript;

/// <summary>"DeleteMotif" {batikId}: removes the motif from the catalogue.</summary>
public sealed class DeleteMotifFunction : ICloudScriptFunction
{
    private readonly MotifCatalogue _catalogue;

    public DeleteMotifFunction(MotifCatalogue catalogue) => _catalogue = catalogue;

    public string Name => "DeleteMotif";

    public async Task<object?> RunAsync(CloudScriptContext context)
    {
        MotifCatalogue.RequireCatalogueRole(context.Caller);
        string batikId = context.RequireString("batikId");
        int count = await _catalogue.EditAsync(items =>
        {
            items.Remove(MotifCatalogue.FindChangeable(items, batikId, context.Caller));
            return items.Count;
        }).ConfigureAwait(false);
        context.Logs.Add($"motif {batikId} deleted");
        return new { batikId, count };
    }
}
