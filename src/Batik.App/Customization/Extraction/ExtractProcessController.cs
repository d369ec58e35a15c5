using System.Globalization;
using Batik.App.Feedback;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;
using Batik.Engine.UI.Events;
using Batik.Engine.Web;

namespace Batik.App.Customization.Extraction;

/// <summary>
/// The extraction panel: sends the corrected picture to the image-processing backend, turns taps on it into
/// selections shown as an overlay and a cut-out preview, and on ADD saves the selection as a design and hands
/// the cut-out to the canvas through <see cref="CustomizationFlowSession"/>. Every outcome is logged, raised
/// as <see cref="BackendStatusChanged"/> and written on the panel's status line.
/// </summary>
public sealed partial class ExtractProcessController : ContextComponent
{
    public const string PanelName = "ExtractProcess_Panel";
    public const string MainCanvasName = "MainCanvas";
    public const string Tag = "[ExtractProcess] ";

    public RawImage? sourceImage;
    public RawImage? maskOverlay;
    public RawImage? cutoutPreview;
    public Graphic? tapCatcher;
    public Button? isenIsenButton;
    public Button? elementsButton;
    public Button? resetButton;
    public Button? addButton;
    public Button? retryButton;
    public Text? statusLine;
    public PopupToast? popupToast;

    public string editorBackendBaseUrl = "";
    public string deviceBackendBaseUrl = "";
    public string backendApiKey = "";
    public int requestTimeoutSeconds = 90;
    public int maxBackendImageDimension = 1280;
    public string defaultDesignName = "Custom Batik";

    private ExtractionMode activeMode = ExtractionMode.OpenCv;
    private string? sessionId;
    private bool requestInProgress;
    private bool controlsBound;
    private bool hasMaskResult;
    private bool tapEnabled;
    private Picture? maskTexture;
    private Picture? cutoutTexture;
    private Picture? downscaledSource;
    private Picture? downscaledFrom;
    private WebRequest? activeRequest;

    /// <summary>The picture as it was sent to the backend.</summary>
    public Picture? SourceTexture { get; private set; }

    /// <summary>Id of the design saved last from this panel in the current session.</summary>
    public string? LastSavedDesignId { get; private set; }

    public ExtractionMode ActiveMode => activeMode;
    public bool IsBackendReady => !string.IsNullOrEmpty(sessionId);
    public bool IsRequestInProgress => requestInProgress;
    public bool HasMaskResult => hasMaskResult;
    public Picture? CutoutTexture => cutoutTexture;
    public Picture? MaskTexture => maskTexture;

    /// <summary>The last message reported, as the status line shows it.</summary>
    public string LastStatus { get; private set; } = "";

    /// <summary>Raised for each accepted tap, with the pixel counted from the picture's top-left corner, before it is sent.</summary>
    public event Action<(int X, int Y)>? PixelTapped;

    public event Action<string>? BackendStatusChanged;

    protected override void Awake()
    {
        ResolveReferences();
        BindControls();
    }

    protected override void OnEnable()
    {
        RefreshSourceImage();
        UpdateModeButtons();
        if (SourceTexture != null) StartCoroutine(CreateBackendSession(SourceTexture));
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        activeRequest?.Abort();
        activeRequest = null;
        requestInProgress = false;
        SetTapEnabled(false);
        // A toast cut short by leaving the panel would otherwise greet the player again, for good, on the next visit.
        popupToast?.HideAll();
    }

    protected override void OnDestroy()
    {
        UnbindControls();
        ClearPreviewTextures();
        downscaledSource = null;
        downscaledFrom = null;
    }

    public void SelectIsenIsen() => SelectMode(ExtractionMode.OpenCv);

    public void SelectElements() => SelectMode(ExtractionMode.Sam2);

    /// <summary>Starts a new session on demand, when nothing runs and there is a picture.</summary>
    public void RetryBackendConnection()
    {
        if (requestInProgress || SourceTexture == null) return;
        StartCoroutine(CreateBackendSession(SourceTexture));
    }

    /// <summary>Reads the corrected picture again and forgets everything of the previous session.</summary>
    public void RefreshSourceImage()
    {
        ResolveReferences();
        if (sourceImage == null)
        {
            Log.Error(Tag + "Transformpreview (RawImage) belum ditemukan.");
            return;
        }
        SourceTexture = EnsureBackendSizedTexture(CustomizationFlowSession.SourceTexture);
        ShowSourcePicture();
        ClearPreviewTextures();
        sessionId = null;
        hasMaskResult = false;
        LastSavedDesignId = null;
        SetTapEnabled(false);
        if (SourceTexture == null)
        {
            ReportStatus("Gambar hasil perspective belum tersedia.", warning: true);
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, Tag + "Gambar siap: {0}x{1} px.", SourceTexture.Width, SourceTexture.Height));
    }

    /// <summary>The picture itself when it fits the backend's limit, else one downscaled copy kept while the source stays the same.</summary>
    public Picture? EnsureBackendSizedTexture(Picture? src)
    {
        if (src == null) return null;
        int limit = Math.Max(256, maxBackendImageDimension);
        if (Math.Max(src.Width, src.Height) <= limit) return src;
        if (downscaledSource != null && ReferenceEquals(downscaledFrom, src)) return downscaledSource;
        downscaledSource = BackendPicture.Downscale(src, limit);
        downscaledFrom = src;
        Log.Info(string.Format(CultureInfo.InvariantCulture, Tag + "Gambar diperkecil {0}x{1} -> {2}x{3} ", src.Width, src.Height,
            downscaledSource.Width, downscaledSource.Height) + "untuk dikirim ke backend.");
        return downscaledSource;
    }

    /// <summary>A click on the tap area: the primary button only, with a session and nothing running.</summary>
    public void OnTapAreaClicked(PointerEventData e)
    {
        if (e.Button != Batik.Engine.Input.PointerButton.Left) return;
        if (SourceTexture == null || tapCatcher == null || !IsBackendReady || requestInProgress || !tapEnabled) return;
        var pressed = e.PointerPress ?? e.PointerCurrentRaycast;
        if (pressed == null || !pressed.Transform.IsChildOf(tapCatcher.Transform)) return;
        if (!TryGetPixelCoordinate(e.Position, out var pixel)) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, Tag + "Tap pixel x={0}, y={1} (asal kiri atas).", pixel.X, pixel.Y));
        PixelTapped?.Invoke(pixel);
        StartCoroutine(SendTap(pixel));
    }

    /// <summary>The picture's pixel under a screen point (pixels from the screen's top left), origin at the picture's top left.</summary>
    public bool TryGetPixelCoordinate(System.Numerics.Vector2 screenPoint, out (int X, int Y) pixel)
    {
        pixel = default;
        if (sourceImage == null || SourceTexture == null) return false;
        var rect = sourceImage.RectTransform;
        return TapPixel.TryMap(rect.Rect, rect.ScreenToLocal(screenPoint), SourceTexture.Width, SourceTexture.Height, out pixel);
    }

    private void SelectMode(ExtractionMode mode)
    {
        activeMode = mode;
        UpdateModeButtons();
        ReportStatus(ExtractionModeTexts.Selected(mode), warning: false);
    }

    /// <summary>Logs the message, raises it and shows it on the status line; warnings in the danger colour.</summary>
    public void ReportStatus(string message, bool warning)
    {
        if (warning) Log.Warning(Tag + message);
        else Log.Info(Tag + message);
        LastStatus = message;
        if (statusLine != null)
        {
            statusLine.Value = message;
            statusLine.Color = warning ? LobbyUi.Theme.Danger : LobbyUi.Theme.Ink;
        }
        BackendStatusChanged?.Invoke(message);
    }


    private void SetTapEnabled(bool enabled)
    {
        tapEnabled = enabled;
        if (tapCatcher != null) tapCatcher.RaycastTarget = enabled;
        if (resetButton != null) resetButton.Interactable = enabled && !requestInProgress;
        if (addButton != null) addButton.Interactable = enabled && !requestInProgress && hasMaskResult;
        retryButton?.GameObject.SetActive(SourceTexture != null && !IsBackendReady && !requestInProgress);
    }

    private void UpdateModeButtons()
    {
        if (isenIsenButton != null) isenIsenButton.Interactable = activeMode != ExtractionMode.OpenCv;
        if (elementsButton != null) elementsButton.Interactable = activeMode != ExtractionMode.Sam2;
    }

    private void ShowSavePopup(bool success)
    {
        var toast = popupToast is { IsAlive: true } ? popupToast : PopupToast.Find();
        if (toast == null)
        {
            Log.Warning(Tag + "PopupToast tidak ditemukan; status simpan hanya tampil di Console.");
            return;
        }
        if (success) toast.ShowSuccessSave();
        else toast.ShowFailedSave();
    }
}
