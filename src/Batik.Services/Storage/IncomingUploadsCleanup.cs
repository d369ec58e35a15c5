using Batik.Services.Hosting;

namespace Batik.Services.Storage;

/// <summary>Removes half-received uploads left by a stopped process; at start no upload can be in flight.</summary>
public sealed class IncomingUploadsCleanup(ObjectStore store) : IServicesStartupTask
{
    public void Run()
    {
        string folder = Path.GetDirectoryName(store.NewIncomingFile())!;
        foreach (string file in Directory.EnumerateFiles(folder, "*.part"))
        {
            try { File.Delete(file); }
            catch (IOException) { }
        }
    }
}
