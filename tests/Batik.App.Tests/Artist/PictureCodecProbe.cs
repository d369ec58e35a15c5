using Batik.Engine.Imaging;
using Batik.Services.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.App.Tests.Artist;

/// <summary>Reads a stored object's picture size straight from the storage service's picture store.</summary>
internal static class PictureCodecProbe
{
    public static (int Width, int Height) Size(ArtistJourney j, string path)
    {
        var store = j.Run.Services.Running.Services.GetRequiredService<ObjectStore>();
        var picture = PictureCodec.Decode(store.ReadAllAsync(StoragePath.Parse(path)).GetAwaiter().GetResult()!)!;
        return (picture.Width, picture.Height);
    }
}
