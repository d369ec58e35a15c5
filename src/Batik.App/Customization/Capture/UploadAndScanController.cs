/*
 * Runs the capture scene from opening the camera to handing the chosen picture to the session.
 * StartCamera launches a coroutine that waits for usable frames; after that Update polls the
 * source, refreshes the preview and triggers the framing analysis. CapturePhoto and LoadPicked
 * both end in SetSelectedTexture, which can go straight on to ContinueToTransform and the lobby.
 * StopCamera ends a pending start and releases the source, and it runs before a picture is shown
 * or the scene is left. The flags cameraFailed, isCapturing and isNavigating steer retries and
 * keep photos and scene changes from overlapping.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Batik.App.Gallery;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.Routines;
using Batik.Engine.UI;
using Batik.Vision.Camera;

namespace Batik.App.Customization.Capture;

/// <summary>
/// The capture scene "UploadAndScan": the live camera with a framing guide that turns green and counts up while
/// a flat, centred, well-sized cloth is held steady and then takes the photo by itself; the shutter by hand; a
/// picture from the gallery (or dropped onto the window) instead; then the upright picture goes to the
/// customization session and the lobby opens. A camera that fails or stops offers ULANGI, never a dead shutter.
/// </summary>
public sealed partial class UploadAndScanController : ContextComponent
{
    private const string Tag = "[UploadAndScan]";
    public const string PickTitle = "Pilih gambar motif";

    public RawImage? cameraPreview;
    public Button? uploadButton, shutterButton, nextButton;
    public Text? alignmentStatusText;
    public CustomizationFeedback? feedback;
    public int requestedWidth = 1920, requestedHeight = 1080, requestedFps = 30;
    public float cameraStartTimeoutSeconds = 8f;
    public bool requireAlignmentForShutter = true, autoShutterWhenAligned = true, autoContinueAfterImageReady = true;
    public string lobbySceneName = SceneNames.Lobby;
    public EngineEvent onImageReady { get; } = new();
    public EngineEvent onNext { get; } = new();

    /// <summary>Makes the camera to open (the scene's camera choice).</summary>
    public Func<ICameraSource>? cameraFactory;

    private ICameraSource? camera;
    private Coroutine? startRoutine;
    private bool ownsSelectedTexture, isNavigating, isCapturing, cameraFailed;
    /// <summary>
    /// No right angle equals -1, so this value forces the next UpdateLivePreviewTransform to lay
    /// out the preview again.
    /// </summary>
    private int lastVideoRotation = -1;
    private bool lastVideoMirror;
    private Vector2 lastParentSize;

    public Picture? SelectedTexture { get; private set; }
    public bool IsCameraReady { get; private set; }
    public ICameraSource? Camera => camera;
    public DeviceGallery Gallery => Context.Gallery;
    public bool IsNavigating => isNavigating;

    /// <summary>
    /// The buttons and the preview must be assigned before the object becomes active: listeners and
    /// the guide are attached here and nowhere else.
    /// </summary>
    protected override void Awake()
    {
        if (alignmentStatusText == null && shutterButton != null) alignmentStatusText = shutterButton.GameObject.GetComponentInChildren<Text>(true);
        uploadButton?.OnClick.AddListener(() => Guarded(OpenGallery));
        shutterButton?.OnClick.AddListener(() => Guarded(HandleShutterButton));
        nextButton?.OnClick.AddListener(() => Guarded(HandleNextButton));
        if (nextButton != null) nextButton.Interactable = false;
        if (shutterButton != null) shutterButton.Interactable = false;
        CreateAlignmentGuide();
        SetGuideColor(searchingGuideColor);
        SetSubtitle("MEMBUKA...");
    }

    protected override void Start() => StartCamera();

    protected override void Update()
    {
        // While the camera is starting, StartCameraRoutine polls the source itself. Waiting for
        // IsCameraReady keeps the two from polling it in the same frame.
        if (camera == null || !IsCameraReady) return;
        camera.Update();
        // Checked right after polling and before the frame is used, because a failure sets camera
        // to null.
        if (WatchForCameraFailure()) return;
        if (!camera.DidUpdateThisFrame) return;
        if (cameraPreview != null) cameraPreview.Texture = camera.CurrentFrame;
        UpdateLivePreviewTransform();
        if (requireAlignmentForShutter && Time.RealtimeSinceStartup >= nextAnalysisAt)
        {
            // Set before the analysis, since ResetAlignmentState may put it back to 0 during that
            // call. Counting from the present time means a slow frame causes no burst of late
            // analyses.
            nextAnalysisAt = Time.RealtimeSinceStartup + Math.Max(0.05f, analysisIntervalSeconds);
            UpdateAlignmentDetection();
        }
    }

    protected override void OnDisable()
    {
        // Disabling releases the camera but keeps a chosen picture, which is dropped only in
        // OnDestroy.
        StopCamera(destroyTexture: true);
        DisposeAlignmentResources();
    }

    protected override void OnDestroy()
    {
        uploadButton?.OnClick.RemoveAllListeners();
        shutterButton?.OnClick.RemoveAllListeners();
        nextButton?.OnClick.RemoveAllListeners();
        ClearSelectedTexture();
    }

    public void StartCamera()
    {
        // A start still in progress blocks another, so repeated presses do not open two cameras.
        if (!IsActiveAndEnabled || startRoutine != null) return;
        // Comes before the reset so that IsCameraReady is already false when the reset works out
        // the shutter's state.
        StopCamera(destroyTexture: true);
        ResetAlignmentState("MEMBUKA...");
        startRoutine = StartCoroutine(StartCameraRoutine());
    }

    private IEnumerator StartCameraRoutine()
    {
        cameraFailed = false;
        var source = OpenSource();
        // OpenSource has already shown the failure, so only the marker of a pending start is left
        // to clear.
        if (source == null) { startRoutine = null; yield break; }
        // Assigned before Start, so that StopCamera can release the source if the user leaves
        // during the wait.
        camera = source;
        if (cameraPreview != null) { cameraPreview.Texture = source.CurrentFrame; cameraPreview.UvRect = new Rect(0, 0, 1, 1); cameraPreview.Color = Color32.White; }
        source.Start();
        double deadline = Time.RealtimeSinceStartup + cameraStartTimeoutSeconds;
        // Ends on a usable frame, on a source that stops, or at the deadline; the checks below
        // tell these apart.
        while (source.IsPlaying && Time.RealtimeSinceStartup < deadline)
        {
            bool fresh = source.Update();
            // A frame 16 pixels wide or less is not accepted as a real picture, so the wait goes
            // on.
            if (fresh && source.Width > 16) break;
            yield return null;
        }
        // Cleared before the failure checks, because FailStart calls StopCamera, which would
        // otherwise try to stop this same coroutine from inside itself.
        startRoutine = null;
        // Tested before the general failure, since a refused permission also leaves the camera
        // without frames and would get the less helpful message.
        if (source.Permission == CameraPermission.Denied || source.State == CameraSourceState.PermissionDenied)
        {
            FailStart("[UploadAndScan] Izin kamera tidak diberikan.", "IZIN KAMERA");
            yield break;
        }
        if (!source.IsPlaying || source.Width <= 16)
        {
            FailStart("[UploadAndScan] Kamera gagal dimulai.", source.State == CameraSourceState.NotFound ? "KAMERA TIDAK ADA" : "KAMERA GAGAL");
            yield break;
        }
        IsCameraReady = true;
        // A photo shown earlier may have changed the preview's size and turn, so the layout must
        // be redone even if the camera's rotation is the same as before.
        lastVideoRotation = -1;
        if (cameraPreview != null) cameraPreview.Texture = source.CurrentFrame;
        UpdateLivePreviewTransform();
        // With analysis on, the guide appears and the search begins; without it the shutter is
        // ready at once.
        if (requireAlignmentForShutter) ResetAlignmentState("CARI BIDANG");
        else SetShutterReady(true, "SCAN");
    }

    private ICameraSource? OpenSource()
    {
        try
        {
            // The default factory is used both when cameraFactory is unset and when it returns
            // null. An exception from either becomes a failed start rather than ending the
            // coroutine.
            return cameraFactory?.Invoke() ?? CameraSourceFactory.Create(new CameraSourceSettings
            {
                RequestedWidth = requestedWidth, RequestedHeight = requestedHeight, RequestedFps = requestedFps,
            });
        }
        catch (Exception e)
        {
            Log.Error(Tag + " Kamera tidak ditemukan pada perangkat. " + e.Message);
            FailStart(null, "KAMERA TIDAK ADA");
            return null;
        }
    }

    // A failed start still leaves a way on: the shutter offers to try again and the gallery stays open.
    private void FailStart(string? error, string label)
    {
        if (error != null) Log.Error(error);
        // StopCamera comes first and cameraFailed is set before SetShutterReady, which reads the
        // flag to enable the button and to label it ULANGI.
        StopCamera(destroyTexture: true);
        cameraFailed = true;
        SetGuideVisible(false);
        SetShutterReady(true, label);
    }

    /// <summary>A camera that stops delivering while in use is released and the shutter offers ULANGI.</summary>
    private bool WatchForCameraFailure()
    {
        if (camera == null || camera.IsPlaying) return false;
        Log.Warning(Tag + " Kamera berhenti: " + (camera.Error ?? camera.State.ToString()));
        FailStart(null, "KAMERA TERPUTUS");
        return true;
    }

    public void StopCamera(bool destroyTexture)
    {
        // Stopping a pending start keeps that routine from marking a released camera as ready.
        if (startRoutine != null) { StopCoroutine(startRoutine); startRoutine = null; }
        IsCameraReady = false;
        // Repeated calls are harmless: with no camera open, only the pending start and the ready
        // flag are cleared.
        if (camera == null) return;
        camera.Stop();
        if (destroyTexture) camera.Dispose();
        camera = null;
    }

    public void HandleShutterButton()
    {
        // Takes the photo whatever the framing verdict is; alignment matters only for the
        // automatic shutter.
        if (IsCameraReady && camera is { IsPlaying: true }) { CapturePhoto(); return; }
        // A picture is shown (ULANGI) or the camera failed: drop the picture and open the camera again.
        ClearSelectedTexture();
        // Comes after the picture is cleared, because the shutter's label depends on
        // SelectedTexture.
        StartCamera();
    }

    public void CapturePhoto()
    {
        // Reached from the button and from HoldAligned. The flag stops a second photo while one is
        // being made.
        if (isCapturing || camera is not { IsPlaying: true } source) return;
        isCapturing = true;
        if (shutterButton != null) shutterButton.Interactable = false;
        try
        {
            var frame = source.CurrentFrame;
            int rotation = CaptureOrientation.NormalizeRightAngle(source.RotationAngle);
            // The upright picture must be built before StopCamera, which disposes the source that
            // supplies the frame.
            var picture = CaptureOrientation.CreateOrientedTexture(frame.Pixels, frame.Width, frame.Height, rotation, source.VerticallyMirrored);
            Log.Info(Tag + " Foto kamera ditangkap pada ukuran " + string.Format(CultureInfo.InvariantCulture, "{0}x{1} px ", picture.Width, picture.Height)
                + string.Format(CultureInfo.InvariantCulture, "(frame kamera {0}x{1} px).", frame.Width, frame.Height));
            StopCamera(destroyTexture: true);
            // On success isCapturing is cleared in here, through ClearSelectedTexture.
            SetSelectedTexture(picture, takeOwnership: true);
        }
        catch (Exception e)
        {
            isCapturing = false;
            Log.Exception(Tag, e);
            feedback?.ShowFailure("Foto gagal diambil. Coba lagi.");
            // If the camera was already stopped when the error came, the shutter offers a new
            // start; otherwise the camera is still live and the button simply works again.
            if (!IsCameraReady) FailStart(null, "KAMERA GAGAL");
            else if (shutterButton != null) shutterButton.Interactable = true;
        }
    }

    /// <summary>
    /// The camera is released while the user picks. A chosen file is loaded; a cancelled pick
    /// reopens the camera, or keeps the earlier picture if there is one.
    /// </summary>
    public void OpenGallery()
    {
        StopCamera(destroyTexture: true);
        SetGuideVisible(false);
        SetShutterReady(true, "PILIH GAMBAR");
        Context.Gallery.PickFile(PickTitle, FileTypeFilter.FromMime("image/*"), path =>
        {
            // The answer comes through a callback, by which time the scene may have closed.
            if (!IsAlive) return;
            if (path != null) LoadPicked(path);
            else if (SelectedTexture == null) StartCamera();
            else SetShutterReady(true, "ULANGI");
        });
    }

    /// <summary>Loads a picked or dropped picture (on a worker, with the size limit) and chooses it.</summary>
    public void LoadPicked(string path)
    {
        // A dropped file gets here without passing through OpenGallery, so the camera has to be
        // stopped here as well.
        StopCamera(destroyTexture: true);
        feedback?.ShowLoading("Membuka gambar…");
        Context.Gallery.Loader.LoadAsync(path, result =>
        {
            if (!IsAlive) return;
            feedback?.HideLoading();
            if (result.Picture is { } picture)
            {
                Log.Info(Tag + " Gambar galeri dimuat pada ukuran " + string.Format(CultureInfo.InvariantCulture, "{0}x{1} px.", picture.Width, picture.Height));
                SetSelectedTexture(picture, takeOwnership: true);
                return;
            }
            Log.Error(Tag + " Gambar dari galeri gagal dimuat: " + path);
            feedback?.ShowFailure(result.Error);
            // An earlier picture stays selected after a failed load; only without one does the
            // camera open again.
            if (SelectedTexture == null) StartCamera();
        });
    }

    public void SetSelectedTexture(Picture? texture, bool takeOwnership)
    {
        // Runs even for null, so passing null only clears the selection. It also ends a capture in
        // progress.
        ClearSelectedTexture();
        if (texture == null) return;
        SelectedTexture = texture;
        ownsSelectedTexture = takeOwnership;
        if (cameraPreview != null)
        {
            cameraPreview.Texture = texture;
            cameraPreview.UvRect = new Rect(0, 0, 1, 1);
            cameraPreview.Color = Color32.White;
            // Rotation 0, because the picture is expected to be upright already.
            FitPreviewToParent(texture.Width, texture.Height, 0);
        }
        if (nextButton != null) nextButton.Interactable = true;
        SetGuideVisible(false);
        SetShutterReady(true, "ULANGI");
        // Raised before moving on, so listeners find the picture in SelectedTexture while the
        // scene is still open.
        onImageReady.Invoke();
        if (autoContinueAfterImageReady) ContinueToTransform();
    }

    public void ClearSelectedTexture()
    {
        if (ownsSelectedTexture) SelectedTexture = null;
        SelectedTexture = null;
        ownsSelectedTexture = false;
        if (nextButton != null) nextButton.Interactable = false;
        isCapturing = false;
    }

    public void HandleNextButton()
    {
        if (SelectedTexture == null)
        {
            Log.Warning(Tag + " Pilih atau ambil gambar terlebih dahulu.");
            return;
        }
        ContinueToTransform();
    }

    /// <summary>Hands the picture to the session (encoded on a worker behind the loading panel), then opens the lobby.</summary>
    public void ContinueToTransform()
    {
        // The flag is set before the asynchronous work, so a second press, or the back button, has
        // no effect while the picture is being stored.
        if (isNavigating || SelectedTexture is not { } picture) return;
        isNavigating = true;
        feedback?.ShowLoading("Menyiapkan gambar…");
        CustomizationFlowSession.SetSourceImageAsync(picture, stored =>
        {
            if (!IsAlive) return;
            if (!stored)
            {
                // Only a failure releases the flag. The picture is still selected, so NEXT can try
                // again.
                isNavigating = false;
                feedback?.ShowFailure("Gambar gagal disiapkan. Coba lagi.");
                return;
            }
            onNext.Invoke();
            SceneManager.LoadScene(lobbySceneName);
        });
    }

    public void HandleBackButton()
    {
        if (isNavigating) return;
        isNavigating = true;
        // Going back drops what the session holds, so the lobby does not open with it.
        CustomizationFlowSession.Clear();
        StopCamera(destroyTexture: true);
        SceneManager.LoadScene(lobbySceneName);
    }

    /// <summary>
    /// Wraps the button handlers so that an exception in one does not escape into the event.
    /// Without a feedback layer it is only logged.
    /// </summary>
    private void Guarded(Action handler)
    {
        if (feedback != null) feedback.Guard(Tag, "Terjadi kesalahan. Coba lagi.", handler);
        else
        {
            try { handler(); }
            catch (Exception e) { Log.Exception(Tag, e); }
        }
    }

    private void UpdateLivePreviewTransform()
    {
        if (camera == null || cameraPreview?.Transform.Parent is not RectTransform parent) return;
        int rotation = CaptureOrientation.NormalizeRightAngle(camera.RotationAngle);
        bool mirrored = camera.VerticallyMirrored;
        var size = parent.Rect.Size;
        // Skips the layout while rotation, mirroring and parent size are unchanged. Sizes closer
        // than about 0.00001 units count as equal.
        if (rotation == lastVideoRotation && mirrored == lastVideoMirror && (size - lastParentSize).LengthSquared() < 9.9999994e-11f) return;
        lastVideoRotation = rotation; lastVideoMirror = mirrored; lastParentSize = size;
        // Starting at 1 with a height of -1 reads the texture from the other end, which flips it
        // vertically.
        cameraPreview.UvRect = mirrored ? new Rect(0, 1, 1, -1) : new Rect(0, 0, 1, 1);
        FitPreviewToParent(camera.Width, camera.Height, rotation);
    }

    /// <summary>Centres the preview, turns it by the rotation and scales it to cover its parent.</summary>
    public void FitPreviewToParent(int sourceWidth, int sourceHeight, int rotation)
    {
        if (sourceWidth <= 0 || sourceHeight <= 0 || cameraPreview?.Transform.Parent is not RectTransform parent) return;
        var size = parent.Rect.Size;
        // A parent that has no size yet would give a scale of 0, so the preview is left as it is.
        if (size.X <= 0 || size.Y <= 0) return;
        var rt = cameraPreview.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.LocalScale = Vector3.One;
        rt.LocalEulerAngles = new Vector3(0, 0, -rotation);
        bool turned = rotation is 90 or 270;
        // The larger ratio covers the parent and lets the rest overflow. An 800 x 400 source
        // turned by 90 in a 600 x 800 parent gives max(600/400, 800/800) = 1.5, so 1200 x 600
        // before the turn and 600 x 1200 on screen.
        float scale = MathF.Max(size.X / (turned ? sourceHeight : sourceWidth), size.Y / (turned ? sourceWidth : sourceHeight));
        rt.SizeDelta = new Vector2(scale * sourceWidth, scale * sourceHeight);
    }

    /// <summary>The shutter says what it will do: take a photo, or (with a picture shown or a failed camera) try again.</summary>
    private void UpdateShutterLabel()
    {
        // Derived from the state rather than passed in, so the button's text does not depend on
        // the subtitle's label.
        if (shutterButton?.GameObject.GetComponentInChildren<Text>(true) is { } text)
            text.Value = cameraFailed || SelectedTexture != null ? "ULANGI" : "FOTO";
    }
}
