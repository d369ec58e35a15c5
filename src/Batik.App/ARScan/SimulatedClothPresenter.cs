/*
 * Chooses the picture for the session's simulated camera and records whose motif it shows. Start
 * subscribes to the loader, starts the session and calls Show, which picks a picture and hands it
 * to Lay, where ShownMotif and the camera picture change together. When the chosen motif has no
 * picture yet, Show lays plain cloth and sets _waitingForDownload, and OnMarkerPicture finishes
 * the job once the loader reports one.
 */
using Batik.App.Catalogue;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Vision.Engine;

namespace Batik.App.ARScan;

/// <summary>
/// Lays a cloth on the simulated camera's table: the chosen motif's picture (the shipped file, else the
/// downloaded marker picture), another motif's picture, or a plain cloth.
/// </summary>
public sealed class SimulatedClothPresenter : Component
{
    public static readonly Color32 PlainClothColour = new(222, 206, 176);

    public ARSession? session;
    public ARDynamicImageLoader? loader;
    public SimulatedCloth cloth = SimulatedCloth.ChosenMotif;
    /// <summary>
    /// True from a Show of the chosen motif that found no picture until the next Show or marker
    /// picture.
    /// </summary>
    private bool _waitingForDownload;

    /// <summary>The motif whose picture is on the table, or null for the plain cloth or while waiting.</summary>
    public MotifItem? ShownMotif { get; private set; }

    protected override void Start()
    {
        if (loader != null) loader.MarkerPictureLoaded += OnMarkerPicture;
        // Show gives up when the session has no simulated camera, so the session is started before
        // it.
        session?.EnsureStarted();
        Show(cloth);
    }

    protected override void OnDestroy()
    {
        if (loader != null) loader.MarkerPictureLoaded -= OnMarkerPicture;
    }

    public void Show(SimulatedCloth choice)
    {
        // Stored before the camera check, so the choice is kept even when nothing can be laid.
        cloth = choice;
        _waitingForDownload = false;
        var camera = session?.SimulatedCamera;
        if (camera == null) return;
        var chosen = SelectedBatikSession.CurrentMotif;
        switch (choice)
        {
            case SimulatedCloth.ChosenMotif:
                var picture = ShippedCatalogue.PictureOf(chosen) ?? loader?.MarkerPicture;
                if (picture == null)
                {
                    _waitingForDownload = true;
                    Lay(null, Plain());
                    return;
                }
                Lay(chosen, picture);
                return;
            case SimulatedCloth.OtherMotif:
                var pool = MotifDatabase.Instance is { IsDataLoaded: true } db ? db.GetAllMotifs() : ShippedCatalogue.Motifs();
                // The shipped motifs are added behind the database's, because PictureOf finds only
                // shipped files: a database whose motifs all have web addresses would otherwise
                // yield no cloth.
                foreach (var m in pool.Concat(ShippedCatalogue.Motifs()))
                {
                    if (m == null || m.batikId == chosen?.batikId) continue;
                    if (ShippedCatalogue.PictureOf(m) is { } other) { Lay(m, other); return; }
                }
                Log.Warning("[SimulatedCloth] Tidak ada motif lain; kain polos ditampilkan");
                Lay(null, Plain());
                return;
            default:
                Lay(null, Plain());
                return;
        }
    }

    private void OnMarkerPicture(Picture picture)
    {
        // A picture that arrives after another cloth was chosen must not replace it.
        if (_waitingForDownload && cloth == SimulatedCloth.ChosenMotif) Lay(SelectedBatikSession.CurrentMotif, picture);
        _waitingForDownload = false;
    }

    private void Lay(MotifItem? motif, Picture picture)
    {
        ShownMotif = motif;
        session?.SimulatedCamera?.SetPicture(picture);
        Log.Info("[SimulatedCloth] Kain di meja: " + (motif?.nama ?? "polos"));
    }

    private static Picture Plain() => Picture.Filled(256, 256, PlainClothColour);
}
