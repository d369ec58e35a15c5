/*
 * Builds one painter per motif once and shares the list, which the writer walks to render each
 * picture.
 */
using Batik.MotifArt.Motifs;

namespace Batik.MotifArt;

/// <summary>The motifs of the sample catalogue, in catalogue order.</summary>
public static class MotifCatalogue
{
    /// <summary>
    /// Order matters: the writer takes entry 0, here the Kawung painter, for its camera-view and
    /// low-contrast fixtures.
    /// </summary>
    public static readonly IReadOnlyList<IMotifPainter> All =
    [
        new KawungPainter(),
        new ParangPainter(),
        new TruntumPainter(),
        new MegaMendungPainter(),
        new SidomuktiPainter(),
        new CeplokPainter(),
        new SekarJagadPainter(),
        new UdanLirisPainter(),
        new SemenPainter(),
        new TambalPainter(),
        new AbhiBoyoPainter(),
        new SparklingSurabayaPainter(),
        new RemoSuroboyoanPainter(),
        new KembangBungurPainter(),
        new KintirKintiranPainter(),
        new GembiliWonokromoPainter(),
    ];
}
