/*
 * Renders each catalogue motif to a PNG named by its slug, then writes the test fixtures, the last
 * two of them from the first motif. WriteAll creates both folders before anything is saved, and
 * Save turns a bitmap into a file and returns its size for the console line. Bitmaps held here are
 * disposed as soon as they are written.
 */
using Batik.MotifArt.Art;
using Batik.MotifArt.Fixtures;
using Batik.MotifArt.Motifs;
using SkiaSharp;

namespace Batik.MotifArt;

/// <summary>Writes every catalogue picture and the test fixtures under the catalogue folder.</summary>
public static class MotifArtWriter
{
    /// <summary>
    /// Returns 0 once each step has run; a failed encode throws instead and leaves the later files
    /// unwritten.
    /// </summary>
    public static int WriteAll(string catalogueRoot)
    {
        string motifDir = Path.Combine(catalogueRoot, "motifs");
        string fixtureDir = Path.Combine(catalogueRoot, "fixtures");
        Directory.CreateDirectory(motifDir);
        Directory.CreateDirectory(fixtureDir);

        foreach (var painter in MotifCatalogue.All)
        {
            using var bitmap = MotifComposer.Render(painter);
            string file = Path.Combine(motifDir, painter.Slug + ".png");
            long bytes = Save(bitmap, file);
            Console.WriteLine($"{file} {bytes / 1024} KiB");
        }

        using (var cloth = PlainCloth.Render(1024, 1024))
            Console.WriteLine($"plain_cloth.png {Save(cloth, Path.Combine(fixtureDir, "plain_cloth.png")) / 1024} KiB");
        CameraViewFixture.Write(MotifCatalogue.All[0], fixtureDir);
        Console.WriteLine($"{MotifCatalogue.All[0].Slug}_camera_view.jpg");
        using (var faint = LowContrastMotif.Render(MotifCatalogue.All[0], 512))
            Console.WriteLine($"low_contrast.png {Save(faint, Path.Combine(fixtureDir, "low_contrast.png")) / 1024} KiB");
        return 0;
    }

    private static long Save(SKBitmap bitmap, string file)
    {
        // Opaque RGB at the strongest deflate keeps a detailed 1024 px picture near 1 MB.
        using var pixmap = bitmap.PeekPixels() ?? throw new InvalidOperationException("bitmap has no pixels");
        // Relabels the same pixel memory as opaque without copying it, so the bitmap must outlive
        // this pixmap.
        using var opaque = new SKPixmap(pixmap.Info.WithAlphaType(SKAlphaType.Opaque), pixmap.GetPixels(), pixmap.RowBytes);
        using var data = opaque.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException("PNG encoding failed for " + file);
        // The block closes the stream before the length is read below, so the size counts all the
        // bytes written.
        using (var stream = File.Create(file))
            data.SaveTo(stream);
        return new FileInfo(file).Length;
    }
}
