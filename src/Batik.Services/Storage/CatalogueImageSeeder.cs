/*
 * Copies the sample catalogue's motif pictures from the assets folder into the object store at
 * startup. Run reads the catalogue, takes each item's imageUrl as the storage path, finds the file
 * of the same name and lets PictureType choose the content type from its bytes. An item that fails
 * one of these checks is skipped, and the loop goes on with the next.
 */
using System.Text.Json.Nodes;
using Batik.Services.GameBackend.Data;
using Batik.Services.Hosting;
using Microsoft.Extensions.Logging;

namespace Batik.Services.Storage;

/// <summary>
/// Puts the sample catalogue's pictures into the bucket on start: every item whose imageUrl is
/// "motifs/&lt;name&gt;.&lt;ext&gt;" gets assets/catalogue/motifs/&lt;name&gt;.&lt;ext&gt;, owned by the system.
/// Objects already stored are left alone, so it runs safely on every start.
/// </summary>
public sealed class CatalogueImageSeeder(ObjectStore store, StorageOptions options, ServicesHostContext host, ILogger<CatalogueImageSeeder> log) : IServicesStartupTask
{
    public const string PicturesFolder = "catalogue/motifs";

    public void Run()
    {
        if (!options.SeedCataloguePictures) return;
        var catalogue = SampleCatalogueFile.Read(host.AssetsDir, out string broken);
        if (catalogue is null)
        {
            // An empty path means there is no malformed file to report, so seeding ends silently.
            if (broken.Length > 0) log.LogWarning("{Path} has no \"items\" array; no motif pictures seeded", broken);
            return;
        }
        int stored = 0;
        foreach (var item in catalogue.Items)
        {
            // An item that is no JSON object, or whose imageUrl is missing or not a string, gives
            // null and is skipped.
            string? imageUrl = (item as JsonObject)?["imageUrl"] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
            if (imageUrl is null || !imageUrl.StartsWith(StoragePath.MotifsFolder + "/", StringComparison.Ordinal)) continue;
            StoragePath path;
            try { path = StoragePath.Parse(imageUrl); }
            catch (StorageException) { continue; }
            // "motifs/a.png" leaves "a.png"; "motifs/x/a.png" leaves "x/a.png", which the next
            // line skips.
            string name = imageUrl[(StoragePath.MotifsFolder.Length + 1)..];
            if (name.Contains('/')) continue;
            string? file = AssetLocator.FindAsset(host.AssetsDir, Path.Combine(PicturesFolder, name));
            if (file is null)
            {
                log.LogInformation("No sample picture {Name} in the assets; {Path} not seeded", name, imageUrl);
                continue;
            }
            byte[] data = File.ReadAllBytes(file);
            // Min keeps the slice within a file shorter than the header, which would otherwise
            // throw.
            string? type = PictureType.Detect(data.AsSpan(0, Math.Min(data.Length, PictureType.HeaderLength)));
            if (type is null)
            {
                log.LogWarning("{File} is no PNG, JPEG or WebP picture; not seeded", file);
                continue;
            }
            // Blocks because Run is synchronous; false means the path was taken, so only new
            // pictures are counted.
            if (store.SeedAsync(path, data, type).GetAwaiter().GetResult()) stored++;
        }
        if (stored > 0) log.LogInformation("Seeded {Count} motif pictures into storage", stored);
    }
}
