using Batik.Services.Hosting;
using Batik.Services.Storage;
using Microsoft.Extensions.Logging;

namespace Batik.Services.ImageBackend.Designs;

/// <summary>
/// Removes design pictures that no design record names. A save stores its picture first and its record after, so
/// a process killed between the two leaves a picture that no list shows and nothing else would ever delete. At
/// start no save of this process can be in flight; with a shared database other instances may be between the two
/// steps right now, so only pictures older than a day are removed then.
/// </summary>
public sealed class UnrecordedDesignsCleanup(ObjectStore objects, ServicesDatabase db, TimeProvider time, ILogger<UnrecordedDesignsCleanup> log)
    : IServicesStartupTask
{
    private static readonly TimeSpan SharedKeep = TimeSpan.FromDays(1);

    public void Run()
    {
        var unrecorded = Find();
        foreach (string path in unrecorded) objects.DeleteAsync(StoragePath.ParseSigned(path)).GetAwaiter().GetResult();
        if (unrecorded.Count > 0) log.LogWarning("Removed {Count} design pictures without a design record, left by saves that were cut off", unrecorded.Count);
    }

    private List<string> Find() => db.Read(c =>
    {
        using var query = c.CreateCommand();
        query.CommandText = "SELECT path FROM storage_objects WHERE bucket = @bucket AND path LIKE @folder AND created_at < @before " +
                            "AND path NOT IN (SELECT object_path FROM image_designs)";
        query.Parameters.AddWithValue("@bucket", ObjectStore.Bucket);
        query.Parameters.AddWithValue("@folder", StoragePath.DesignsFolder + "/%");
        query.Parameters.AddWithValue("@before", db.IsShared ? (time.GetUtcNow() - SharedKeep).ToUnixTimeMilliseconds() : long.MaxValue);
        using var rows = query.ExecuteReader();
        var paths = new List<string>();
        while (rows.Read()) paths.Add(rows.GetString(0));
        return paths;
    });
}
