using Batik.MotifArt.Motifs;

namespace Batik.MotifArt;

/// <summary>The motifs of the sample catalogue, in catalogue order.</summary>
public static class MotifCatalogue
{
    public static readonly IReadOnlyList<IMotifPainter> All =
    [
        new KawungPainter(),
        new ParangPainter(),
        new TruntumPainter(),
    ];
}
