using System.Collections;
using Batik.App.Backend;
using Batik.App.Catalogue;

namespace Batik.App.Artist;

/// <summary>
/// Whether the catalogue holds a motif, asked after a change whose answer was lost: the change may have been
/// carried out all the same.
/// </summary>
public static class CatalogueLookup
{
    /// <summary>True or false as the catalogue says; null when it cannot be read.</summary>
    public static IEnumerator Holds(GameBackendClient backend, string batikId, Action<bool?> done)
    {
        bool finished = false;
        bool? holds = null;
        backend.GetTitleData(new[] { CatalogueJson.TitleDataKey }, data =>
        {
            if (data.TryGetValue(CatalogueJson.TitleDataKey, out var text) && CatalogueJson.ParseObjectForm(text) is { items: { } items })
                holds = items.Any(m => m?.batikId == batikId);
            finished = true;
        }, _ => finished = true);
        while (!finished) yield return null;
        done(holds);
    }
}
