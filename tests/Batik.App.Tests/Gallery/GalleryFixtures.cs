using Batik.Engine.Imaging;

namespace Batik.App.Tests.Gallery;

/// <summary>Small picture files and folders for the gallery tests, under one throwaway folder.</summary>
public sealed class GalleryFixtures : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("batik-gallery-").FullName;

    /// <summary>A picture whose left half is red and right half blue, so turns and flips show.</summary>
    public static Picture TwoTone(int width, int height)
    {
        var p = new Picture(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                p.SetPixel(x, y, x < width / 2 ? new Color32(220, 30, 30, 255) : new Color32(30, 30, 220, 255));
        return p;
    }

    public string Png(string relative, int width = 40, int height = 30) => Write(relative, PictureCodec.EncodePng(TwoTone(width, height)));

    public string Jpeg(string relative, int width, int height) => Write(relative, PictureCodec.EncodeJpeg(Picture.Filled(width, height, new Color32(120, 90, 60, 255)), 80));

    public string Write(string relative, byte[] data)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        return path;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
