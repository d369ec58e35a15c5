using Batik.Services.Hosting;

namespace Batik.Services.Storage;

/// <summary>
/// Removes half-received uploads left by a stopped process; at start no upload of this process can be in
/// flight. With a shared database the storage folder may be shared too, and other instances may be receiving
/// uploads into it right now, so only leftovers older than a day are removed then.
/// </summary>
public sealed class IncomingUploadsCleanup(ObjectStore store, ServicesDatabase db, TimeProvider time) : IServicesStartupTask
{
    private static readonly TimeSpan SharedKeep = TimeSpan.FromDays(1);

    public void Run()
    {
        DateTime cutoff = db.IsShared ? time.GetUtcNow().UtcDateTime - SharedKeep : DateTime.MaxValue;
        foreach (string file in Directory.EnumerateFiles(store.IncomingRoot, "*.part"))
        {
            try
            {
                if (File.GetLastWriteTimeUtc(file) < cutoff) File.Delete(file);
            }
            catch (IOException) { }
        }
    }
}
