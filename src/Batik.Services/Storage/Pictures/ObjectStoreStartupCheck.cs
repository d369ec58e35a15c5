using Batik.Services.Hosting;

namespace Batik.Services.Storage.Pictures;

/// <summary>Refuses to start on an object store that is missing, unreachable or refuses the credentials, before any upload finds out.</summary>
public sealed class ObjectStoreStartupCheck(S3PictureStore store) : IServicesStartupTask
{
    public void Run() => store.CheckReachable();
}
