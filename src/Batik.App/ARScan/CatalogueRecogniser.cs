using System.Collections;
using System.Diagnostics;
using Batik.App.Catalogue;
using Batik.App.Storage;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Vision.Camera;
using Batik.Vision.Engine;
using Batik.Vision.Tracking;

namespace Batik.App.ARScan;

/// <summary>
/// Names the cloth in view when it is another motif of the catalogue: "Kain ini motif X, bukan Y". It keeps a
/// library of its own with every catalogue motif except the chosen one, apart from the marker library (which
/// holds only the chosen motif), so nothing it recognises ever reaches the content spawner. It looks a few
/// times a second on a worker, and stays quiet while the chosen motif is tracked.
/// </summary>
public sealed class CatalogueRecogniser : Component
{
    public const string WrongClothFormat = "Kain ini motif {0}, bukan {1}";

    public ARSession? session;
    public ARDynamicImageLoader? loader;
    public ARTrackedImageManager? trackedImageManager;

    /// <summary>Seconds between two looks at the camera frame.</summary>
    public float lookEverySeconds = 0.15f;

    private readonly ReferenceImageLibrary _library = ImageTracker.CreateRuntimeLibrary();
    private readonly ImageTrackingPipeline _pipeline = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Dictionary<string, MotifItem> _byId = new(StringComparer.Ordinal);
    private Task<string?>? _looking;
    private double _nextLook;
    private string? _shownMessage;

    /// <summary>The batikId of the catalogue motif recognised in the last look, or null.</summary>
    public string? RecognisedBatikId { get; private set; }

    /// <summary>Catalogue motifs in the recogniser's own library.</summary>
    public int KnownMotifs => _library.Count;

    protected override void Start() => StartCoroutine(LoadCatalogue());

    /// <summary>After the marker (which goes first), every other motif's picture joins the recogniser's library.</summary>
    private IEnumerator LoadCatalogue()
    {
        while (loader is { IsFinished: false } || MotifDatabase.Instance is not { IsDataLoaded: true }) yield return null;
        var chosen = SelectedBatikSession.CurrentMotif;
        foreach (var motif in MotifDatabase.Instance!.GetAllMotifs())
        {
            if (motif?.batikId is not { Length: > 0 } id || id == chosen?.batikId || _byId.ContainsKey(id)) continue;
            Picture? picture = ShippedCatalogue.PictureOf(motif);
            if (picture == null && SupabaseStorage.Instance is { } storage && !string.IsNullOrEmpty(motif.imageUrl))
                yield return storage.LoadTexture(motif.imageUrl, p => picture = p, e => Log.Warning($"[CatalogueRecogniser] {id}: {e}"));
            if (picture == null) continue;
            _byId[id] = motif;
            _library.ScheduleAddImageJob(picture, id, ARDynamicImageLoader.MarkerWidthMetres);
        }
    }

    protected override void Update()
    {
        if (_looking is { IsCompleted: true } done)
        {
            _looking = null;
            Take(done.IsCompletedSuccessfully ? done.Result : null);
        }
        if (_looking != null || _clock.Elapsed.TotalSeconds < _nextLook || _library.Count == 0) return;
        if (session?.Source is not { FrameCount: > 0 } source) return;
        _nextLook = _clock.Elapsed.TotalSeconds + lookEverySeconds;
        var frame = source.CurrentFrame.Clone();
        var intrinsics = source.Intrinsics;
        double time = _clock.Elapsed.TotalSeconds;
        _looking = Task.Run(() => Look(frame, time, intrinsics));
    }

    private string? Look(Picture frame, double time, CameraIntrinsics intrinsics)
    {
        _pipeline.Process(frame, time, _library, intrinsics);
        return _pipeline.Trackables.FirstOrDefault(t => t.TrackingState == TrackingState.Tracking)?.ReferenceImageName;
    }

    /// <summary>Tells the player what the cloth is while it is another motif; gives the line back to the scan hint when it goes.</summary>
    private void Take(string? batikId)
    {
        bool chosenTracked = trackedImageManager is { Trackables.Count: > 0 };
        if (chosenTracked) batikId = null;
        if (batikId != RecognisedBatikId && batikId != null)
            Log.Info($"[CatalogueRecogniser] Kain dikenali: {batikId} (dipilih: {SelectedBatikSession.CurrentMotif?.batikId})");
        RecognisedBatikId = batikId;
        var status = ARScanStatusUI.Instance;
        if (status == null) return;
        if (batikId != null && _byId.TryGetValue(batikId, out var motif))
        {
            string message = string.Format(System.Globalization.CultureInfo.InvariantCulture, WrongClothFormat, motif.nama, SelectedBatikSession.CurrentMotif?.nama ?? "-");
            if (status.statusText?.Value != message) status.ShowWarning(message);
            _shownMessage = message;
        }
        else if (_shownMessage != null)
        {
            if (!chosenTracked && status.statusText?.Value == _shownMessage) status.ShowInfo(ARDynamicImageLoader.ScanHintMessage);
            _shownMessage = null;
        }
    }

    protected override void OnDestroy()
    {
        try { _looking?.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _pipeline.Dispose();
        _library.Dispose();
    }
}
