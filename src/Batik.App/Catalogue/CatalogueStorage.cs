using Batik.App.Kernel;
using Batik.App.Storage;
using Batik.Engine.Core;

namespace Batik.App.Catalogue;

/// <summary>
/// Makes sure the scene that shows catalogue pictures holds the one storage client. The client follows the
/// storage settings of the run's context, so nothing is copied into it here.
/// </summary>
public static class CatalogueStorage
{
    public static SupabaseStorage EnsureInScene(BatikContext context)
    {
        var found = GameObject.FindObjectOfType<SupabaseStorage>();
        if (found is { IsAlive: true }) return found;
        var created = new GameObject("SupabaseStorage").AddComponent<SupabaseStorage>();
        created.context = context;
        return created;
    }
}
