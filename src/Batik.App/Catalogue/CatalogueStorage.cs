using Batik.App.Storage;
using Batik.Engine.Core;

namespace Batik.App.Catalogue;

/// <summary>
/// Makes sure the scene that shows catalogue pictures holds the one storage client. The client itself follows
/// <see cref="StorageSettings"/>, which read the endpoints of this run, so nothing is copied into it here.
/// </summary>
public static class CatalogueStorage
{
    public static SupabaseStorage EnsureInScene()
    {
        var found = GameObject.FindObjectOfType<SupabaseStorage>();
        if (found is { IsAlive: true }) return found;
        return new GameObject("SupabaseStorage").AddComponent<SupabaseStorage>();
    }
}
