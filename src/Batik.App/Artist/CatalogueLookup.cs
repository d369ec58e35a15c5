using System.Collections;
using Batik.App.Backend;
using Batik.App.Catalogue;

namespace Batik.App.Artist;

/// <summary>
/// What the catalogue holds for a motif, asked after a change whose answer was lost: the change may have been
/// carried out all the same.
/// </summary>
public static class CatalogueLookup
{
    /// <summary>True or false as the catalogue says; null when it cannot be read.</summary>
    public static IEnumerator Holds(GameBackendClient backend, string batikId, Action<bool?> done)
    {
        bool? holds = null;
        yield return Find(backend, batikId, (readable, motif) => holds = readable ? motif != null : null);
        done(holds);
    }

    /// <summary>The motif's record (null when the catalogue does not list it), and whether the catalogue could be read at all.</summary>
    public static IEnumerator Find(GameBackendClient backend, string batikId, Action<bool, MotifItem?> done)
    {
        bool finished = false, readable = false;
        MotifItem? found = null;
        backend.GetTitleData(new[] { CatalogueJson.TitleDataKey }, data =>
        {
            if (data.TryGetValue(CatalogueJson.TitleDataKey, out var text) && CatalogueJson.ParseObjectForm(text) is { items: { } items })
            {
                readable = true;
                found = items.FirstOrDefault(m => m?.batikId == batikId);
            }
            finished = true;
        }, _ => finished = true);
        while (!finished) yield return null;
        done(readable, found);
    }
}
