/*
 * Decides how an AR scan ends and keeps the motif's content on its marker. OnEnable starts the
 * timer and the time-out and subscribes to tracking changes; each reported marker then passes
 * through HandleMarker, which finds its motif, checks it against the selection and places or
 * re-shows the content. The time-out and the marker path compete to call StopScanTimer, and the
 * first one settles the recorded outcome. Marker handling itself does not look at that outcome, so
 * the right marker can still bring up its content after a time-out or a wrong motif.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Batik.App.Catalogue;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Logging;
using Batik.Engine.Rendering;
using Batik.Engine.Routines;
using Batik.Engine.Settings;
using Batik.Engine.UI;
using Batik.Vision.Engine;
using Batik.Vision.Tracking;

namespace Batik.App.ARScan;

/// <summary>
/// Turns each tracked marker into a catalogue motif, accepts it only when it is the chosen motif, and places
/// the AR content (picture, name, description) on the cloth with gestures to turn and resize it. The scan is
/// timed from enable to its first outcome and gives up with a hint after <see cref="scanTimeoutSeconds"/>.
/// </summary>
public sealed class ARDynamicSpawnManager : Component
{
    /// <summary>
    /// Also the stem of the outcome labels: StopScanTimer callers add an ending such as " Valid" or
    /// " Invalid - Wrong Motif".
    /// </summary>
    public const string ScanTimerName = "AR Scan Marker";
    public const string TimeoutMessage = "Marker belum terdeteksi. Perjelas pencahayaan & dekatkan kamera ke batik.";
    public const string WrongMotifMessage = "Motif tidak sesuai. Arahkan kamera ke batik yang kamu pilih.";
    public const string FoundMessagePrefix = "Motif ditemukan: ";

    public ARTrackedImageManager? trackedImageManager;
    public GameObject? contentTemplate;
    /// <summary>
    /// Cloth built by ARContentTemplate is 2 units wide, so 2 x 0.05 gives 0.1, the marker width in
    /// metres. Gestures can later move the scale between the manipulator's own limits, 0.003 and
    /// 0.08 by default.
    /// </summary>
    public float contentScale = 0.05f;
    public GameObject? letsDrawButton;
    public Button? resetButton;
    /// <summary>
    /// Read when OnEnable starts the time-out, so a change during a scan counts from the next
    /// enable.
    /// </summary>
    public float scanTimeoutSeconds = 10f;
    public ProcessTimer? scanTimer;
    /// <summary>
    /// Opposite of hasScanFinished once OnEnable has run: both flip together in StopScanTimer.
    /// </summary>
    public bool isScanTimerRunning;
    public bool hasScanFinished;
    public string selectedBatikId = "";
    /// <summary>
    /// Content by marker name, compared case-sensitively. An entry can outlive its object, so
    /// readers check IsAlive before using it.
    /// </summary>
    public readonly Dictionary<string, GameObject> spawnedObjects = new(StringComparer.Ordinal);

    /// <summary>
    /// Set only while a time-out is pending; null once it has fired or been cancelled.
    /// </summary>
    private Coroutine? _timeout;
    /// <summary>
    /// The manager actually subscribed to, so OnDisable detaches from that one even if
    /// trackedImageManager has been reassigned since.
    /// </summary>
    private ARTrackedImageManager? _listening;

    private static ARScanStatusUI? Status => ARScanStatusUI.Instance;

    protected override void OnEnable()
    {
        // The selection held in the session wins; the id stored by ARDynamicImageLoader is the
        // fallback. With neither, the id is empty and the first recognised marker ends the scan
        // with a request to choose a motif.
        var current = SelectedBatikSession.CurrentMotif;
        selectedBatikId = current != null && !string.IsNullOrEmpty(current.batikId)
            ? current.batikId
            : StoredSettings.GetString(ARDynamicImageLoader.SelectedBatikIdKey, "");

        // Drawing and resetting make sense only with content on the marker, so both buttons stay
        // hidden until ShowButtons.
        letsDrawButton?.SetActive(false);
        if (resetButton != null)
        {
            // Removing first keeps a single registration however often the component is enabled,
            // because OnDisable leaves the listener in place.
            resetButton.OnClick.RemoveListener(ResetContent);
            resetButton.OnClick.AddListener(ResetContent);
            resetButton.GameObject.SetActive(false);
        }

        scanTimer = new ProcessTimer();
        scanTimer.Start(ScanTimerName);
        isScanTimerRunning = true;
        hasScanFinished = false;
        // Disabling does not stop routines; the time-out of an earlier scan must not end this one.
        if (_timeout != null) StopCoroutine(_timeout);
        _timeout = StartCoroutine(ScanTimeout());
        Log.Info("[AR SCAN] Selected Batik ID = " + selectedBatikId);

        // The timer is already running here, so a scan without a manager still ends, through the
        // time-out.
        if (trackedImageManager == null)
        {
            Log.Error("[ARDynamicSpawnManager] trackedImageManager belum di-assign");
            return;
        }
        _listening = trackedImageManager;
        _listening.trackedImagesChanged += OnTrackedImagesChanged;
    }

    /// <summary>
    /// Stops marker reports only; placed content and the reset button's listener stay.
    /// </summary>
    protected override void OnDisable()
    {
        if (_listening != null) _listening.trackedImagesChanged -= OnTrackedImagesChanged;
        _listening = null;
    }

    protected override void OnDestroy() => resetButton?.OnClick.RemoveListener(ResetContent);

    private IEnumerator ScanTimeout()
    {
        yield return new WaitForSeconds(scanTimeoutSeconds);
        // Cleared before StopScanTimer is called, which would otherwise try to stop the very
        // routine it is being called from.
        _timeout = null;
        if (hasScanFinished || !isScanTimerRunning) yield break;
        Log.Warning("[AR SCAN INVALID] No matching marker detected within timeout.");
        StopScanTimer(ScanTimerName + " Invalid - No Matching Marker Detected");
        Status?.ShowWarning(TimeoutMessage);
    }

    /// <summary>
    /// Only the first call after an enable has an effect. If a wrong motif stops the timer at 3 s
    /// and the right one appears at 5 s, the label stays "Invalid - Wrong Motif" although the
    /// content is placed.
    /// </summary>
    private void StopScanTimer(string label)
    {
        if (!isScanTimerRunning) return;
        scanTimer?.Stop(label);
        isScanTimerRunning = false;
        hasScanFinished = true;
        // A settled scan must not be followed by the time-out's warning.
        if (_timeout != null)
        {
            StopCoroutine(_timeout);
            _timeout = null;
        }
    }

    private void OnTrackedImagesChanged(ARTrackedImagesChangedEventArgs args)
    {
        // New and updated markers take the same path, since HandleMarker can be repeated: content
        // already there is shown again, not copied a second time.
        foreach (var image in args.added) HandleMarker(image);
        foreach (var image in args.updated) HandleMarker(image);
        if (contentTemplate == null)
        {
            if (args.removed.Count > 0) Log.Error("[ARDynamicSpawnManager] contentTemplate belum di-assign");
            return;
        }
        foreach (var image in args.removed)
        {
            // Takes the entry out and hands over its object in one step; markers that never got
            // content are skipped. If the marker is added again later, it starts with a fresh copy
            // at the default turn and size.
            if (!spawnedObjects.Remove(image.ReferenceImageName, out var placed)) continue;
            GameObject.Destroy(placed);
        }
    }

    // Each tracked frame reports the marker again. A change is news and written at once; the same line again only
    // once a minute: at once a second the five of them made about 40 KiB of log a minute of steady tracking.
    private const double RepeatSeconds = 60;
    /// <summary>
    /// One throttle per kind of line: with a shared one, the differing lines of a single frame
    /// would each look like a change and be written every time. Accepted and refused verdicts share
    /// _verdictLog, so a switch between them shows at once.
    /// </summary>
    private readonly LogThrottle _markerLog = new(RepeatSeconds), _fallbackLog = new(RepeatSeconds), _foundLog = new(RepeatSeconds),
        _selectedLog = new(RepeatSeconds), _scannedLog = new(RepeatSeconds), _verdictLog = new(RepeatSeconds);

    /// <summary>
    /// Called for every report of a marker, so each step must bear repetition. Content is hidden
    /// while tracking is lost, and the motif checks run again on each tracked report.
    /// </summary>
    private void HandleMarker(ARTrackedImage image)
    {
        string name = image.ReferenceImageName;
        _markerLog.Info("[ARDynamicSpawnManager] Marker terbaca: " + name + " | trackingState: " + image.TrackingState);
        if (image.TrackingState != TrackingState.Tracking)
        {
            // Hidden rather than destroyed, so the player's turning and sizing survive a short
            // loss of tracking.
            if (spawnedObjects.TryGetValue(name, out var hidden) && hidden.IsAlive) hidden.SetActive(false);
            return;
        }
        var motif = MotifForMarker(name);
        // Both checks have already logged and, where it applies, ended the scan, so there is
        // nothing left to report here.
        if (motif == null || !IsChosenMotif(motif, name)) return;

        _verdictLog.Info("[AR SCAN VALID] Marker sesuai dengan motif yang dipilih: " + motif.nama);
        Status?.ShowSuccess(FoundMessagePrefix + motif.nama, 2.5f);
        if (contentTemplate == null)
        {
            Log.Error("[ARDynamicSpawnManager] contentTemplate belum di-assign");
            StopScanTimer(ScanTimerName + " Failed - No Content Template");
            return;
        }
        // An entry whose object has been destroyed fails this test and is overwritten by a new
        // copy below.
        if (spawnedObjects.TryGetValue(name, out var existing) && existing.IsAlive)
        {
            ShowAgain(existing, image);
            return;
        }
        spawnedObjects[name] = PlaceContent(contentTemplate, image, motif);
    }

    /// <summary>
    /// The catalogue motif a marker stands for: by batik id, by marker name, then by the name with spaces for
    /// underscores. Null when the database is missing (the scan fails), still loading, or has no such motif (the scan fails).
    /// </summary>
    private MotifItem? MotifForMarker(string name)
    {
        var db = MotifDatabase.Instance;
        if (db == null)
        {
            Log.Error("[ARDynamicSpawnManager] MotifDatabase.Instance null");
            StopScanTimer(ScanTimerName + " Failed - MotifDatabase Null");
            return null;
        }
        // Not an outcome: the timer runs on, and a later report of the marker tries again until
        // the time-out.
        if (!db.IsDataLoaded)
        {
            _markerLog.Warning("[ARDynamicSpawnManager] Data motif belum selesai dimuat");
            return null;
        }
        // The batik id is tried first because ARDynamicImageLoader registers its marker under that
        // id.
        var motif = db.GetByBatikId(name) ?? db.GetByMarkerName(name);
        if (motif == null)
        {
            // Covers marker names written with underscores where the catalogue has spaces:
            // "motif_satu" is looked up as "motif satu".
            string spaced = name.Replace('_', ' ');
            _fallbackLog.Info("[ARDynamicSpawnManager] Coba fallback: " + spaced);
            motif = db.GetByMarkerName(spaced);
        }
        if (motif == null)
        {
            Log.Error("[ARDynamicSpawnManager] Marker tidak cocok di database: " + name);
            StopScanTimer(ScanTimerName + " Failed - No Data for Marker");
            return null;
        }
        _foundLog.Info("[ARDynamicSpawnManager] Data ditemukan untuk marker: " + motif.nama);
        return motif;
    }

    /// <summary>Only the motif the player chose counts; any other ends the scan with a hint.</summary>
    private bool IsChosenMotif(MotifItem motif, string markerName)
    {
        _selectedLog.Info("[AR SCAN] Selected batikId = " + selectedBatikId);
        _scannedLog.Info("[AR SCAN] Scanned batikId = " + motif.batikId);
        // Tested before the comparison, which would fail as well but would tell the player that
        // the motif is wrong instead of asking for a choice.
        if (string.IsNullOrEmpty(selectedBatikId))
        {
            _verdictLog.Warning("[AR SCAN INVALID] SelectedBatikId kosong. Motif yang dipilih belum tersimpan.");
            StopScanTimer(ScanTimerName + " Invalid - Empty Selected Batik ID");
            Status?.ShowWarning(ARDynamicImageLoader.NoMotifMessage);
            return false;
        }
        // Exact and case-sensitive, so "B01" does not match "b01".
        if (!string.Equals(motif.batikId, selectedBatikId, StringComparison.Ordinal))
        {
            _verdictLog.Warning("[AR SCAN INVALID] Motif tidak sesuai. Selected batikId: " + selectedBatikId + " | Scanned batikId: " + motif.batikId + " | Scanned marker: " + markerName);
            StopScanTimer(ScanTimerName + " Invalid - Wrong Motif");
            Status?.ShowWarning(WrongMotifMessage);
            return false;
        }
        return true;
    }

    /// <summary>The content placed earlier for this marker comes back on the marker, where the player left it turned and sized.</summary>
    private void ShowAgain(GameObject existing, ARTrackedImage image)
    {
        // The marker may come back as a different tracked image object, in which case the content
        // has to move under the new one.
        if (existing.Transform.Parent != image.Transform) existing.Transform.SetParent(image.Transform, false);
        // Only the position is put back; rotation and scale hold the player's gestures and are not
        // reset here.
        existing.Transform.LocalPosition = Vector3.Zero;
        if (!existing.ActiveSelf) existing.SetActive(true);
        StopScanTimer(ScanTimerName + " Valid - Existing Object");
        ShowButtons();
    }

    /// <summary>A copy of the content template on the marker, filled with the motif and ready for gestures.</summary>
    private GameObject PlaceContent(GameObject template, ARTrackedImage image, MotifItem motif)
    {
        var placed = GameObject.Instantiate(template, image.Transform);
        placed.Transform.LocalPosition = Vector3.Zero;
        placed.Transform.LocalRotation = Quaternion.Identity;
        placed.Transform.LocalScale = new Vector3(contentScale);
        // ARContentTemplate leaves its template inactive, so the copy has to be switched on.
        placed.SetActive(true);
        if (placed.GetComponent<ARContentManipulator>() == null) placed.AddComponent<ARContentManipulator>().target = placed.Transform;
        LogPlacement(placed);

        // Looks on the copy itself first, then among its children, inactive ones included.
        var view = placed.GetComponent<ARMotifView>() ?? placed.GetComponentInChildren<ARMotifView>(includeInactive: true);
        if (view != null)
        {
            view.Setup(motif);
            StopScanTimer(ScanTimerName + " Valid");
            ShowButtons();
        }
        else
        {
            Log.Error("[ARDynamicSpawnManager] ARMotifView tidak ditemukan di contentTemplate");
            StopScanTimer(ScanTimerName + " Failed - No ARMotifView");
        }
        return placed;
    }

    /// <summary>
    /// Called only once content is on the marker. A missing draw button is logged, while a missing
    /// reset button is passed over.
    /// </summary>
    private void ShowButtons()
    {
        if (letsDrawButton != null) letsDrawButton.SetActive(true);
        else Log.Warning("[ARDynamicSpawnManager] letsDrawButton belum di-assign");
        resetButton?.GameObject.SetActive(true);
    }

    private static void LogPlacement(GameObject placed)
    {
        var t = placed.Transform;
        Log.Info(F($"[ARDynamicSpawnManager] Spawned '{placed.Name}' worldPos={t.Position} worldScale={t.LossyScale} active={placed.ActiveInHierarchy}"));
        foreach (var r in placed.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            // Width and height come from the renderer's own size times its world scale: a cloth 2
            // wide at 0.05 logs 0.1. Renderers other than quads and world text, such as the motif
            // sprite, log 0.
            var size = r is QuadRenderer q ? q.Size : r is WorldText w ? w.RectSize : Vector2.Zero;
            var lossy = r.Transform.LossyScale;
            Log.Info(F($"[ARDynamicSpawnManager] Renderer '{r.Name}' enabled={r.Enabled} boundsSize=({size.X * lossy.X:0.####}, {size.Y * lossy.Y:0.####})"));
        }
        if (Camera.Main is { } cam)
            Log.Info(F($"[ARDynamicSpawnManager] Jarak ke kamera: {Vector3.Distance(cam.Transform.Position, t.Position):0.000} m"));
    }

    /// <summary>
    /// Undoes the player's gestures on all living content, hidden pieces included. Visibility, the
    /// buttons and the scan outcome are left alone.
    /// </summary>
    public void ResetContent()
    {
        foreach (var placed in spawnedObjects.Values)
        {
            if (!placed.IsAlive) continue;
            placed.Transform.LocalPosition = Vector3.Zero;
            placed.Transform.LocalRotation = Quaternion.Identity;
            placed.Transform.LocalScale = new Vector3(contentScale);
        }
        Log.Info("[ARDynamicSpawnManager] Konten AR di-reset ke posisi/zoom/rotasi awal");
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is given, so numbers in
    /// the log keep a decimal point even where the system language writes a comma.
    /// </summary>
    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
