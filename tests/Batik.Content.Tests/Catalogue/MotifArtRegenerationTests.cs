using Batik.Content.Tests.Support;
using Batik.MotifArt;
using Batik.MotifArt.Art;
using SkiaSharp;

namespace Batik.Content.Tests.Catalogue;

/// <summary>The committed pictures must be what the generator draws from each motif's seed, so they can be rebuilt at will.</summary>
public sealed class MotifArtRegenerationTests
{
    public static TheoryData<string> Slugs() => new(MotifCatalogue.All.Select(p => p.Slug));

    [Theory]
    [MemberData(nameof(Slugs))]
    public void CommittedPictureMatchesAFreshRender(string slug)
    {
        var painter = MotifCatalogue.All.Single(p => p.Slug == slug);
        using var fresh = MotifComposer.Render(painter);
        using var committed = SKBitmap.Decode(MotifImages.PathOf(slug));
        Assert.NotNull(committed);
        Assert.Equal(fresh.Width, committed.Width);
        Assert.Equal(fresh.Height, committed.Height);

        // A small tolerance: rasteriser code paths may differ by a level or two between processors.
        long off = 0;
        for (int y = 0; y < fresh.Height; y += 2)
        {
            for (int x = 0; x < fresh.Width; x += 2)
            {
                SKColor a = fresh.GetPixel(x, y), b = committed.GetPixel(x, y);
                int d = Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));
                if (d > 8) off++;
            }
        }
        double share = off / (fresh.Width * fresh.Height / 4.0);
        Assert.True(share < 0.002, $"{share:P2} of the pixels differ: run the generator and commit its output");
    }
}
