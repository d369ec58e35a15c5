using System.Collections;
using System.Diagnostics;
using Batik.App.Catalogue;
using Batik.App.Storage;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Settings;
using Batik.Vision.Engine;
using Batik.Vision.Tracking;

namespace Batik.App.ARScan;

/// <summary>
/// Makes the chosen motif's picture the one marker of a new run-time library when the scan scene starts:
/// waits for the catalogue and the AR session, downloads the picture through the storage client and adds it
/// under the motif's batikId, 0.1 m wide. Progress and failures go to <see cref="ARScanStatusUI"/>.
/// </summary>
public sealed class ARDynamicImageLoader : Component
{
    public const string SelectedBatikIdKey = "SelectedBatikId";
    public const double MarkerWidthMetres = 0.1;

    public const string NoMotifMessage = "Motif belum dipilih. Kembali dan pilih motif dulu.";
    public const string ScanHintMessage = "Arahkan kamera ke batik untuk memindai";
    public const string DownloadFailedMessage = "Gagal memuat gambar motif. Cek koneksi internet lalu coba lagi.";
    public const string InvalidImageMessage = "Gambar motif ini kurang jelas untuk dipindai (kontras/detail rendah). Minta artist unggah gambar yang lebih tajam.";
    public const string MarkerFailedMessage = "Gagal menyiapkan marker. Coba lagi.";
    public const string CatalogueTimeoutMessage = "Data motif belum termuat. Cek koneksi internet, lalu kembali dan coba lagi.";
    public const string SessionUnsupportedMessage = "Kamera tidak dapat dibuka. Perangkat ini belum bisa memindai AR.";
    public const string SessionTimeoutMessage = "Kamera AR belum siap. Kembali lalu coba lagi.";

    public ARTrackedImageManager? trackedImageManager;
    public ReferenceImageLibrary? runtimeLibrary;

    /// <summary>Wall-clock limit for the add-image job, which runs off the frame loop.</summary>
    public float addImageTimeoutSeconds = 10f;

    /// <summary>Wall-clock limit for the catalogue to arrive from the game backend.</summary>
    public float catalogueTimeoutSeconds = 20f;

    /// <summary>Wall-clock limit for the camera to start delivering frames.</summary>
    public float sessionTimeoutSeconds = 15f;

    /// <summary>Raised with the converted marker picture once it is downloaded (the simulated cloth shows it).</summary>
    public event Action<Picture>? MarkerPictureLoaded;

    /// <summary>The converted marker picture, once downloaded.</summary>
    public Picture? MarkerPicture { get; private set; }

    /// <summary>The add-image job, once scheduled.</summary>
    public AddReferenceImageJob? Job { get; private set; }

    /// <summary>True when the routine has ended (with whatever outcome).</summary>
    public bool IsFinished { get; private set; }

    protected override void Start() => StartCoroutine(Run());

    private static ARScanStatusUI? Status => ARScanStatusUI.Instance;

    private IEnumerator Run()
    {
        try
        {
            var watch = Stopwatch.StartNew();
            while (MotifDatabase.Instance is not { IsDataLoaded: true })
            {
                if (MotifDatabase.Instance is { HasLoadFailed: true })
                {
                    Log.Error("[ARDynamicImageLoader] Data motif tidak termuat: katalog gagal dimuat");
                    Status?.ShowError(CatalogueTimeoutMessage);
                    yield break;
                }
                if (watch.Elapsed.TotalSeconds > catalogueTimeoutSeconds)
                {
                    Log.Error("[ARDynamicImageLoader] Data motif tidak termuat dalam " + Seconds(catalogueTimeoutSeconds));
                    Status?.ShowError(CatalogueTimeoutMessage);
                    yield break;
                }
                yield return null;
            }
            Log.Info("[ARDynamicImageLoader] Data motif ready");

            var motif = SelectedBatikSession.CurrentMotif;
            if (motif == null)
            {
                Log.Error("❌ Selected motif NULL!");
                Status?.ShowError(NoMotifMessage);
                yield break;
            }

            Status?.ShowLoading("Menyiapkan marker...");
            StoredSettings.SetString(SelectedBatikIdKey, motif.batikId ?? "");
            StoredSettings.Save();
            Log.Info("[AR SCAN] Selected batikId saved: " + motif.batikId);
            string markerName = motif.batikId ?? "";
            Log.Info("LOAD 1 MARKER: " + markerName);

            var library = trackedImageManager?.CreateRuntimeLibrary();
            runtimeLibrary = library is { IsMutable: true } ? library : null;
            if (trackedImageManager != null)
            {
                trackedImageManager.referenceLibrary = runtimeLibrary;
                trackedImageManager.Enabled = true;
            }
            if (runtimeLibrary == null)
            {
                // Without an extendable library no marker can ever be added.
                Log.Error("[ARDynamicImageLoader] ❌ Runtime library tidak bisa dibuat/diperluas" + (trackedImageManager == null ? " (trackedImageManager belum di-assign)" : ""));
                Status?.ShowError(MarkerFailedMessage);
                yield break;
            }

            watch.Restart();
            while (ARSession.State is not (ArSessionState.Initializing or ArSessionState.Tracking))
            {
                if (ARSession.State == ArSessionState.Unsupported)
                {
                    Log.Error("[ARDynamicImageLoader] AR session unsupported: no camera could be opened");
                    Status?.ShowError(SessionUnsupportedMessage);
                    yield break;
                }
                if (watch.Elapsed.TotalSeconds > sessionTimeoutSeconds)
                {
                    Log.Error("[ARDynamicImageLoader] AR session tidak mulai dalam " + Seconds(sessionTimeoutSeconds) + ", state: " + ARSession.State);
                    Status?.ShowError(SessionTimeoutMessage);
                    yield break;
                }
                yield return null;
            }

            yield return DownloadAndAddMarker(motif.imageUrl ?? "", markerName);

            Log.Info("[ARDynamicImageLoader] referenceLibrary final count: " + runtimeLibrary.Count);
            if (runtimeLibrary.Count > 0) Status?.ShowInfo(ScanHintMessage);
        }
        finally
        {
            IsFinished = true;
        }
    }

    private IEnumerator DownloadAndAddMarker(string url, string name)
    {
        Log.Info("[ARDynamicImageLoader] Download marker: " + name);
        if (string.IsNullOrEmpty(name))
        {
            Log.Info("❌ name NULL atau kosong! URL: " + url);
            // Without a name no marker can be added; say so instead of leaving the spinner turning.
            Status?.ShowError(MarkerFailedMessage);
            yield break;
        }

        Picture? texture = null;
        string? error = null;
        yield return SupabaseStorage.Instance.LoadTexture(url, t => texture = t, e =>
        {
            error = e;
            Log.Info("Gagal download: " + e);
        });
        if (texture == null)
        {
            Status?.ShowError(DownloadFailedMessage);
            Log.Info("[ARDynamicImageLoader] Texture null. Error: " + error);
            yield break;
        }

        if (runtimeLibrary != null)
            Log.Info("[ARDynamicImageLoader] Format texture didukung: " + string.Concat(ARTrackedImageManager.SupportedTextureFormats.Select(f => f + " ")));
        // Pictures are always handed over as 8-bit RGBA, whatever the library lists.
        var converted = texture.Clone();
        Log.Info($"[ARDynamicImageLoader] Ukuran texture (setelah konversi): {converted.Width}x{converted.Height} format=RGBA32");
        MarkerPicture = converted;
        MarkerPictureLoaded?.Invoke(converted);

        var job = runtimeLibrary!.ScheduleAddImageJob(converted, name, MarkerWidthMetres);
        Job = job;
        var watch = Stopwatch.StartNew();
        while (job.State is AddReferenceImageJobState.None or AddReferenceImageJobState.Pending && watch.Elapsed.TotalSeconds <= addImageTimeoutSeconds)
            yield return null;

        Log.Info("[ARDynamicImageLoader] Add image job status: " + job.State);
        if (job.State == AddReferenceImageJobState.Success)
        {
            Log.Info("[ARDynamicImageLoader] Marker ditambahkan: " + name);
            yield break;
        }
        Log.Error("[ARDynamicImageLoader] ❌ Gagal menambah gambar ke library. Status: " + job.State + " | name: " + name);
        Status?.ShowError(job.State == AddReferenceImageJobState.InvalidImage ? InvalidImageMessage : MarkerFailedMessage);
        if (job.IsDone) yield break;

        // A job past its limit may still finish; a late success makes the marker usable after all.
        while (!job.IsDone) yield return null;
        Log.Info("[ARDynamicImageLoader] Add image job status (setelah batas waktu): " + job.State);
        if (job.State == AddReferenceImageJobState.Success) Log.Info("[ARDynamicImageLoader] Marker ditambahkan: " + name);
        else if (job.State == AddReferenceImageJobState.InvalidImage) Status?.ShowError(InvalidImageMessage);
    }

    private static string Seconds(float s) => s.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " detik";
}
