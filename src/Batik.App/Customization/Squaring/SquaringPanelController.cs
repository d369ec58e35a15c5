/*
 * Keeps two pictures: the original, from which each turn and warp starts, and the working one,
 * which is shown outside corner editing, saved and committed. A turn replaces the original and
 * resets the working picture to it; a warp replaces only the working picture, so the corners can
 * be set again on the uncut photo. Turns and warps share RunPixelWork, and the busy flag keeps
 * them and the commit from overlapping. Editing runs from ToggleTransformMode through the handles
 * to ConfirmTransform. Pictures, flags and handles are changed on the main thread; workers only
 * get values captured beforehand.
 */
using System.Globalization;
using System.Numerics;
using Batik.App.Feedback;
using Batik.App.Gallery;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Customization.Squaring;

/// <summary>
/// The perspective panel: shows the session's source picture, turns it by quarter turns, lets the player drag
/// four corners onto the cloth and warps that quadrilateral upright, saves the result to the album, and commits
/// it as the session's new source. The warp and the turn run on a worker behind the loading panel; a fault in
/// them or in a button handler is logged and shown as the failure toast, and leaves the pictures as they were.
/// </summary>
public sealed class PerspectiveTransformController : ContextComponent
{
    private const string Tag = "[PerspectiveTransform]";
    public const string FailureText = "Gambar gagal diproses. Coba lagi.";
    /// <summary>
    /// The index order is shared by the handles, ClampCornerPosition, the saved selection and the
    /// corners given to the warp. FullPictureSelection follows it as well, with y up: index 0, the
    /// top left, is (0, 1).
    /// </summary>
    public static readonly string[] CornerNames = { "TopLeft", "TopRight", "BottomRight", "BottomLeft" };

    public GameObject? perspectivePanel;
    public RectTransform? viewport;
    public RawImage? preview;
    public Button? rotateButton, transformButton, doneButton, downloadButton, nextButton;
    public CustomizationFeedback? feedback;
    public string galleryAlbum = GallerySettings.AlbumName;
    public Color32 cornerColor = new(255, 158, 20, 255);
    public Color32 lineColor = new(255, 158, 20, 255);
    public Color32 outsideMaskColor = new(0, 0, 0, 148);
    public float cornerSizeRatio = 0.065f;
    /// <summary>The warp the DONE step runs (on a worker).</summary>
    public Func<Picture, IReadOnlyList<Vector2>, int, Picture> warp = SquaringWarp.Warp;
    /// <summary>The clock album names are taken from (local time).</summary>
    public Func<DateTime> clock = () => DateTime.Now;

    private Picture? originalTexture, workingTexture;
    /// <summary>
    /// An owned picture was made here by a turn or a warp; one that is not owned belongs to the
    /// session or is the original seen through the working field.
    /// </summary>
    private bool ownsOriginalTexture, ownsWorkingTexture, transformMode, busy;
    private RectTransform[] cornerHandles = Array.Empty<RectTransform>();
    private SquaringQuadGraphic? quadGraphic;
    private GameObject? transformOverlay;
    /// <summary>
    /// Stored as fractions of the original picture, so the selection does not depend on the size at
    /// which the preview is shown.
    /// </summary>
    private readonly Vector2[] cropCornersNormalized = new Vector2[4];
    private bool hasCropSelection;

    public static readonly Vector2[] FullPictureSelection = { new(0, 1), new(1, 1), new(1, 0), new(0, 0) };

    public Picture? CurrentTexture => workingTexture;
    public Picture? OriginalTexture => originalTexture;
    public bool IsTransformMode => transformMode;
    public bool IsBusy => busy;
    public IReadOnlyList<RectTransform> CornerHandles => cornerHandles;
    public SquaringQuadGraphic? QuadGraphic => quadGraphic;
    public IReadOnlyList<Vector2>? CropSelection => hasCropSelection ? cropCornersNormalized : null;

    /// <summary>Raised on the main thread after every change of the shown picture.</summary>
    public event Action? PictureChanged;

    protected override void Awake()
    {
        // Bind skips a null button, so the button fields must be set by the time this runs. NEXT
        // is missing here because the panel builder gives it its listener.
        Bind(rotateButton, RotateClockwise);
        Bind(transformButton, ToggleTransformMode);
        Bind(doneButton, ConfirmTransform);
        Bind(downloadButton, DownloadCurrentImage);
        SetTransformControls(false);
    }

    protected override void Start()
    {
        // The lobby bridge may also hand over the session's picture; both check for a working
        // picture first, so whichever comes second leaves the loaded one alone.
        if (CustomizationFlowSession.HasSourceImage && workingTexture == null) Initialize(CustomizationFlowSession.SourceTexture);
    }

    protected override void OnDestroy()
    {
        foreach (var b in new[] { rotateButton, transformButton, doneButton, downloadButton }) b?.OnClick.RemoveAllListeners();
        DestroyOwnedTextures();
    }

    /// <summary>
    /// Starts over with a new source and drops earlier turns, warps and corners. With a null
    /// picture, or before preview and viewport are set, it changes nothing. It does not wait for
    /// running pixel work: the callbacks compare their source with the current original and discard
    /// a result that no longer belongs to it.
    /// </summary>
    public void Initialize(Picture? sourceTexture)
    {
        if (sourceTexture == null || preview == null || viewport == null) return;
        ExitTransformMode();
        DestroyOwnedTextures();
        originalTexture = sourceTexture;
        ownsOriginalTexture = false;
        RebuildFromOriginal();
        Log.Info(Tag + " Memakai ukuran sumber " + string.Format(CultureInfo.InvariantCulture, "{0}x{1} px.", sourceTexture.Width, sourceTexture.Height));
    }

    /// <summary>
    /// Turns the original rather than the working picture, so an earlier warp is discarded and the
    /// corner selection goes back to the full picture.
    /// </summary>
    public void RotateClockwise()
    {
        if (originalTexture == null || busy) return;
        ExitTransformMode();
        var source = originalTexture;
        RunPixelWork("Memutar gambar…", () => SquaringWarp.RotateClockwise(source), rotated =>
        {
            if (!ReferenceEquals(source, originalTexture)) return;
            if (ownsOriginalTexture) originalTexture = null;
            originalTexture = rotated;
            ownsOriginalTexture = true;
            RebuildFromOriginal();
        });
    }

    public void ToggleTransformMode()
    {
        if (originalTexture == null || transformMode || busy) return;
        transformMode = true;
        // The mode is set before this call because ShowTexture raises PictureChanged, whose
        // listeners read it. The original must be on show before the handles are placed, since
        // their positions are computed from the preview's size and a warped picture may have
        // another shape.
        ShowTexture(originalTexture);
        CreateOrResetTransformOverlay();
        SetTransformControls(true);
    }

    public void ConfirmTransform() => ConfirmTransform(null);

    /// <summary>DONE: warps the chosen corners (on a worker) and shows the result; <paramref name="then"/> runs after a success.</summary>
    public void ConfirmTransform(Action? then)
    {
        if (!transformMode || busy) return;
        ApplyPerspectiveTransform(then);
    }

    public void DownloadCurrentImage()
    {
        if (workingTexture == null) return;
        // The invariant culture keeps the digits and the calendar of the name the same whatever
        // the device's language settings.
        string name = "BatikScan_" + clock().ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture) + ".png";
        var gallery = Context.Gallery;
        // GetFileName reduces a custom album name to its last part, so "a/b" becomes the folder
        // "b" directly under the pictures folder.
        var album = galleryAlbum == GallerySettings.AlbumName ? gallery.Album : new GalleryAlbum(Path.Combine(gallery.Settings.PicturesFolder, Path.GetFileName(galleryAlbum)));
        album.SavePngAsync(workingTexture, name, result =>
        {
            if (result.Success) Log.Info(Tag + " Gambar tersimpan: " + result.Path);
            else Log.Warning(Tag + " Gambar gagal disimpan.");
            ShowDownloadResult(result.Success);
            // A failed save sets the path back to null, so an older path is not mistaken for the
            // result of this one.
            LastSavedPath = result.Success ? result.Path : null;
        });
    }

    /// <summary>The album path of the last successful DOWNLOAD.</summary>
    public string? LastSavedPath { get; private set; }

    public static void ShowDownloadResult(bool success)
    {
        var toast = PopupToast.Find();
        if (toast == null) return;
        if (success) toast.ShowSuccessSave(); else toast.ShowFailedSave();
    }

    public void CommitCurrentImage() => CommitCurrentImage(null);

    /// <summary>
    /// Hands the working picture to the session as its new source (confirming open corner editing first); the
    /// encoding runs on a worker and <paramref name="then"/> runs once the session holds the corrected picture.
    /// </summary>
    public void CommitCurrentImage(Action? then)
    {
        if (workingTexture == null || busy) return;
        // Open editing is confirmed first and this method passed on as the continuation. By the
        // time it runs again the warp has left transform mode and cleared busy, so the second pass
        // goes on to the store.
        if (transformMode) { ConfirmTransform(() => CommitCurrentImage(then)); return; }
        var picture = workingTexture;
        busy = true;
        feedback?.ShowLoading("Menyimpan gambar…");
        CustomizationFlowSession.SetProcessedImageAsync(picture, stored =>
        {
            // Cleared before the alive check and before the continuation, which may start further
            // work that busy would refuse.
            busy = false;
            feedback?.HideLoading();
            if (!IsAlive) return;
            if (!stored) { feedback?.ShowFailure(FailureText); return; }
            // The session now owns a copy; the shown picture stays ours.
            then?.Invoke();
        });
    }

    /// <summary>Keeps a handle inside the picture, 1.5% from its edges and from the centre lines, in its own quarter.</summary>
    public Vector2 ClampCornerPosition(int cornerIndex, Vector2 p)
    {
        var b = GetPreviewBoundsInViewport();
        float mx = 0.015f * b.Width, my = 0.015f * b.Height;
        float cx = b.XMin + b.Width / 2, cy = b.YMin + b.Height / 2;
        // The inner Max keeps the upper limit from dropping below the lower one, which Math.Clamp
        // would answer with an exception.
        float x = Math.Clamp(p.X, b.XMin + mx, MathF.Max(b.XMin + mx, b.XMax - mx));
        float y = Math.Clamp(p.Y, b.YMin + my, MathF.Max(b.YMin + my, b.YMax - my));
        return cornerIndex switch
        {
            0 => new Vector2(MathF.Min(x, cx - mx), MathF.Max(y, cy + my)),
            1 => new Vector2(MathF.Max(x, cx + mx), MathF.Max(y, cy + my)),
            2 => new Vector2(MathF.Max(x, cx + mx), MathF.Min(y, cy - my)),
            3 => new Vector2(MathF.Min(x, cx - mx), MathF.Min(y, cy - my)),
            _ => new Vector2(x, y),
        };
    }

    public void NotifyCornerMoved() => quadGraphic?.Refresh();

    /// <summary>The axis-aligned box of the preview's four corners, in viewport coordinates.</summary>
    public Rect GetPreviewBoundsInViewport()
    {
        if (preview == null || viewport == null) return default;
        var corners = preview.RectTransform.GetScreenCorners().Select(viewport.ScreenToLocal).ToArray();
        var min = corners.Aggregate(Vector2.Min);
        var max = corners.Aggregate(Vector2.Max);
        return Rect.FromMinMax(min, max);
    }

    /// <summary>The four handles' positions in picture units (origin bottom-left, y up), read from the handles.</summary>
    public Vector2[] SelectionFromHandles()
    {
        var rect = preview!.RectTransform.Rect;
        return cornerHandles.Select(h =>
        {
            var local = preview.RectTransform.ScreenToLocal(Vector2.Transform(h.AnchoredPosition, viewport!.LocalToScreen));
            float u = rect.Width > 0 ? Math.Clamp((local.X - rect.XMin) / rect.Width, 0, 1) : 0;
            float v = rect.Height > 0 ? Math.Clamp((local.Y - rect.YMin) / rect.Height, 0, 1) : 0;
            return new Vector2(u, v);
        }).ToArray();
    }

    private void ApplyPerspectiveTransform(Action? then)
    {
        if (cornerHandles.Length != 4 || originalTexture == null) return;
        SaveCropSelectionFromHandles();
        var source = originalTexture;
        // The worker gets its own copy, because the field's array is overwritten in place when the
        // selection is saved or reset.
        var corners = (Vector2[])cropCornersNormalized.Clone();
        int limit = RenderBackend.MaxTextureSize;
        var warpWith = warp;
        RunPixelWork("Meluruskan gambar…", () => warpWith(source, corners, limit), warped =>
        {
            if (!ReferenceEquals(source, originalTexture)) return;
            SetWorkingTexture(warped, takeOwnership: true);
            // Editing ends before the picture is shown so that PictureChanged listeners see the
            // new mode, and before the continuation so that a commit does not confirm a second
            // time.
            ExitTransformMode();
            ShowTexture(workingTexture);
            then?.Invoke();
        });
    }

    // The shared path of every long pixel step: loading panel, worker, hand-over, failure toast.
    private void RunPixelWork(string caption, Func<Picture> work, Action<Picture> done)
    {
        busy = true;
        SetControlsInteractable(false);
        feedback?.ShowLoading(caption);
        PixelJob.Run(work, result =>
        {
            if (!IsAlive) return;
            // Has to come before the controls are updated, since they read it, and before the
            // result is handed over, since a continuation such as the commit returns at once while
            // busy is set.
            busy = false;
            feedback?.HideLoading();
            SetTransformControls(transformMode);
            // Guarded because the hand-over runs in a later main-thread call, outside the guard of
            // the button press that started the work.
            Guarded(() => done(result));
        }, error =>
        {
            if (!IsAlive) return;
            busy = false;
            Log.Error(Tag + " Pemrosesan gambar gagal: " + error.Message);
            SetTransformControls(transformMode);
            feedback?.ShowFailure(FailureText);
        });
    }

    private void Guarded(Action action)
    {
        if (feedback != null) feedback.Guard(Tag, FailureText, action);
        else
        {
            try { action(); }
            catch (Exception e) { Log.Exception(Tag, e); }
        }
    }

    private void Bind(Button? button, Action handler) => button?.OnClick.AddListener(() => Guarded(handler));

    private void RebuildFromOriginal()
    {
        SetFullImageCropSelection();
        SetWorkingTexture(originalTexture, takeOwnership: false);
        ShowTexture(workingTexture);
    }

    private void ExitTransformMode()
    {
        transformMode = false;
        transformOverlay?.SetActive(false);
        // The handles are siblings of the overlay, not its children, so hiding the overlay does
        // not hide them.
        foreach (var h in cornerHandles) h.GameObject.SetActive(false);
        SetTransformControls(false);
    }

    private void CreateOrResetTransformOverlay()
    {
        if (viewport == null) return;
        // Built on first use and kept afterwards; later entries only show it again and move the
        // handles to the saved corners.
        if (transformOverlay == null) BuildOverlay(viewport);
        transformOverlay!.SetActive(true);
        foreach (var h in cornerHandles) h.GameObject.SetActive(true);
        PositionHandlesFromCropSelection();
        transformOverlay.Transform.SetAsLastSibling();
        // Raised after the overlay so that the handles lie above it and not underneath.
        foreach (var h in cornerHandles) h.SetAsLastSibling();
        quadGraphic!.Refresh();
    }

    private void BuildOverlay(RectTransform bounds)
    {
        float shorter = MathF.Min(bounds.Rect.Width, bounds.Rect.Height);
        var overlay = UiFactory.Rect(bounds, "PerspectiveHandles");
        overlay.Stretch();
        overlay.GameObject.Layer = bounds.GameObject.Layer;
        quadGraphic = overlay.GameObject.AddComponent<SquaringQuadGraphic>();
        transformOverlay = overlay.GameObject;
        // For a viewport of 410 by 392 the shorter side is 392, so the default ratio gives handles
        // of about 25.5. The ratio is held between 0.02 and 0.15, here about 8 to 59.
        float side = Math.Clamp(cornerSizeRatio, 0.02f, 0.15f) * shorter;
        cornerHandles = CornerNames.Select((name, i) => CornerHandle(bounds, name, i, side)).ToArray();
        quadGraphic.Configure(cornerHandles, 0.012f * shorter, lineColor, outsideMaskColor);
    }

    private RectTransform CornerHandle(RectTransform bounds, string name, int index, float side)
    {
        var image = UiFactory.Panel(bounds, "Corner" + name, LobbyUi.Theme, cornerColor, radius: side / 2);
        image.BorderColor = Color32.White; image.BorderWidth = 2;
        var rt = image.RectTransform;
        // Anchoring at the viewport's pivot makes AnchoredPosition equal to the viewport's local
        // coordinates, which the drag, the clamp and SelectionFromHandles all rely on.
        rt.Place(bounds.Pivot, new Vector2(side, side), Vector2.Zero, new Vector2(0.5f, 0.5f));
        rt.GameObject.Layer = bounds.GameObject.Layer;
        image.GameObject.AddComponent<SquaringCornerHandle>().Initialize(this, index, bounds);
        return rt;
    }

    private void PositionHandlesFromCropSelection()
    {
        if (preview == null || viewport == null) return;
        var selection = hasCropSelection ? cropCornersNormalized : FullPictureSelection;
        var rect = preview.RectTransform.Rect;
        for (int i = 0; i < cornerHandles.Length; i++)
        {
            float u = Math.Clamp(selection[i].X, 0, 1), v = Math.Clamp(selection[i].Y, 0, 1);
            var inPreview = new Vector2(rect.XMin + u * rect.Width, rect.YMin + v * rect.Height);
            var inViewport = viewport.ScreenToLocal(Vector2.Transform(inPreview, preview.RectTransform.LocalToScreen));
            // The clamp also applies to saved corners, so a full selection opens with its handles
            // 1.5% inside the edges: u = 0 is placed at 0.015.
            cornerHandles[i].AnchoredPosition = ClampCornerPosition(i, inViewport);
        }
    }

    private void SaveCropSelectionFromHandles()
    {
        var selection = SelectionFromHandles();
        Array.Copy(selection, cropCornersNormalized, 4);
        hasCropSelection = true;
    }

    private void SetFullImageCropSelection()
    {
        Array.Copy(FullPictureSelection, cropCornersNormalized, 4);
        hasCropSelection = true;
    }

    /// <summary>
    /// DONE is visible only while editing, and the other buttons need a picture, no editing and no
    /// running work. It reads busy and workingTexture, so call it after changing either.
    /// </summary>
    private void SetTransformControls(bool editing)
    {
        doneButton?.GameObject.SetActive(editing);
        if (doneButton != null) doneButton.Interactable = !busy;
        foreach (var b in new[] { rotateButton, transformButton, downloadButton, nextButton })
            if (b != null) b.Interactable = !editing && !busy && workingTexture != null;
    }

    private void SetControlsInteractable(bool on)
    {
        foreach (var b in new[] { rotateButton, transformButton, doneButton, downloadButton, nextButton })
            if (b != null) b.Interactable = on;
    }

    private void ShowTexture(Picture? texture)
    {
        if (preview == null || viewport == null || texture == null) return;
        preview.Texture = texture;
        preview.Enabled = true;
        preview.Color = Color32.White;
        preview.UvRect = new Rect(0, 0, 1, 1);
        var rt = preview.RectTransform;
        // With both anchors at one point, SizeDelta is the preview's real size, which the fit
        // below depends on.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.LocalScale = Vector3.One;
        FitPreviewWithoutAspectFitter(rt, texture);
        // Raised last, when texture and size are in place. A null picture returns earlier and
        // raises nothing.
        PictureChanged?.Invoke();
    }

    private void FitPreviewWithoutAspectFitter(RectTransform previewRect, Picture texture)
    {
        var area = viewport!.Rect;
        float aspect = texture.Height < 1 ? 1 : texture.Width / (float)texture.Height;
        float viewAspect = area.Height <= 0.001f ? 1 : area.Width / area.Height;
        // Fills the side that limits the picture and derives the other. In an area of 410 by 392,
        // a 1600 by 900 picture becomes about 410 by 231, and a 900 by 1600 one 220.5 by 392.
        previewRect.SizeDelta = aspect >= viewAspect ? new Vector2(area.Width, area.Width / aspect) : new Vector2(area.Height * aspect, area.Height);
    }

    private void SetWorkingTexture(Picture? texture, bool takeOwnership)
    {
        workingTexture = texture;
        ownsWorkingTexture = takeOwnership && texture != null;
        SetTransformControls(transformMode);
    }

    // Pictures are managed memory: "destroying" an owned one means letting go of it, never touching the session's.
    private void DestroyOwnedTextures()
    {
        // A picture that is not owned stays in its field until it is overwritten, as Initialize
        // does right after this call.
        if (ownsWorkingTexture) workingTexture = null;
        if (ownsOriginalTexture) originalTexture = null;
        ownsWorkingTexture = ownsOriginalTexture = false;
    }
}
