/*
 * Turns pointer and key input on the colouring screen into fills, undo steps, pans and zooms.
 * RefreshCanvas picks the session's picture and wraps a copy of it in a ColouringPage, whose
 * Picture displayImage shows. A tap is converted to a pixel by TryScreenToPixel and passed to
 * Page.Fill with the mixer's SavedColor; the page edits that same Picture in place, so the display
 * needs no new assignment. Fills, undo, redo and a change of page end in UpdateButtons, which
 * keeps the buttons in line with the page's history.
 */
using System.Numerics;
using Batik.App.Customization.Canvas;
using Batik.App.Customization.Export;
using Batik.App.Gallery;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Input;
using Batik.Engine.UI;
using Batik.Engine.UI.Events;

namespace Batik.App.Customization.Paint;

/// <summary>
/// The colouring screen's picture: the free-draw result (else the sketch, else the source picture), which a tap fills
/// with the paint saved in the mixer, bounded by the drawn lines. SIMPAN saves the coloured picture to the album as
/// "BatikColour_" + time + ".png". The wheel zooms, the middle button pans, Ctrl+Z / Ctrl+Y undo and redo fills.
/// </summary>
public sealed class ColoringCanvasController : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public const string PanelName = "Coloring_Panel";
    public const string DisplayLayerName = "ColoringSourceTexture";
    private const string Tag = "[Coloring]";

    public RectTransform? mainCanvas;
    public RawImage? displayImage;
    public PaintMixerController? mixer;
    public Button? saveToAlbumButton, undoButton, redoButton, resetViewButton;
    /// <summary>Where SIMPAN saves; set by the board from the run's context.</summary>
    public DeviceGallery? gallery;

    /// <summary>
    /// The session picture that Page was copied from, kept only to be compared by reference.
    /// </summary>
    private Picture? _shownSource;
    private readonly ButtonBindings _bindings = new();
    /// <summary>
    /// Decided when the pointer goes down and held until it is released or the drag ends.
    /// </summary>
    private bool _panning;

    public ColouringPage? Page { get; private set; }
    public ViewZoom? View { get; private set; }
    /// <summary>The name the last save used, for the player's message and for tests.</summary>
    public string? LastSavedName { get; private set; }

    protected override void Awake() => ResolveReferences();

    protected override void OnEnable()
    {
        ResolveReferences();
        RefreshCanvas();
    }

    protected override void OnDestroy() => _bindings.Unbind();

    protected override void Update()
    {
        if (!Input.Control) return;
        // Undo and redo repeat while the key is held; the view reset below fires once per press.
        // Ctrl+Shift+Z redoes as well.
        if (Input.GetKeyDownOrRepeat(Key.Z)) { if (Input.Shift) Redo(); else Undo(); }
        else if (Input.GetKeyDownOrRepeat(Key.Y)) Redo();
        else if (Input.GetKeyDown(Key.Digit0)) ResetView();
    }

    private void ResolveReferences()
    {
        mixer ??= GameObject.GetComponent<PaintMixerController>();
        saveToAlbumButton ??= ColoringSearch.Descendant(Transform, "SAVE_ALBUM")?.GameObject.GetComponent<Button>();
        undoButton ??= ColoringSearch.Descendant(Transform, "UNDO")?.GameObject.GetComponent<Button>();
        redoButton ??= ColoringSearch.Descendant(Transform, "REDO")?.GameObject.GetComponent<Button>();
        resetViewButton ??= ColoringSearch.Descendant(Transform, "RESET_VIEW")?.GameObject.GetComponent<Button>();
        _bindings.Bind((saveToAlbumButton, SaveToAlbum), (undoButton, Undo), (redoButton, Redo), (resetViewButton, ResetView));
        mainCanvas ??= ColoringSearch.Descendant(Transform, "MainCanvas") as RectTransform;
        // The buttons are already bound by now; without the canvas there is just no view and no
        // picture layer.
        if (mainCanvas == null) return;
        // Created once, so coming back to the screen keeps the same view object.
        View ??= new ViewZoom(mainCanvas);
        if (displayImage != null) return;
        // An existing layer of this name is reused; otherwise one is made, stretched over the
        // canvas and placed behind its other children.
        displayImage = mainCanvas.Children.FirstOrDefault(c => c.GameObject.Name == DisplayLayerName)?.GameObject.GetComponent<RawImage>();
        if (displayImage == null)
        {
            displayImage = UiFactory.RawImage(mainCanvas, DisplayLayerName);
            displayImage.GameObject.Layer = mainCanvas.GameObject.Layer;
            displayImage.RectTransform.Stretch();
            displayImage.Transform.SetAsFirstSibling();
        }
        // The picture does not take pointer hits itself; taps are measured against mainCanvas.
        displayImage.RaycastTarget = false;
        displayImage.UvRect = new Batik.Engine.Rendering.Rect(0, 0, 1, 1);
    }

    public static Picture? ResolveSourceTexture()
        => CustomizationFlowSession.FreeDrawResultTexture ?? CustomizationFlowSession.FreeDrawSketchTexture ?? CustomizationFlowSession.SourceTexture;

    /// <summary>Shows the latest picture of the session; the colouring starts again only when that picture changed.</summary>
    public void RefreshCanvas()
    {
        ResolveReferences();
        if (displayImage == null) return;
        var source = ResolveSourceTexture();
        if (source == null)
        {
            // Forgetting the source along with the page means that the same picture, if it returns
            // later, starts a fresh page.
            Page = null;
            _shownSource = null;
            displayImage.Picture = null;
            displayImage.Color = Color32.Clear;
            displayImage.Enabled = false;
            UpdateButtons();
            return;
        }
        // Compared by reference: returning with the same picture object keeps the fills and their
        // history, while another object replaces the page and drops both. Page cannot be null
        // after this, since _shownSource is only set to a picture once a page was made for it.
        if (!ReferenceEquals(source, _shownSource)) Page = new ColouringPage(source);
        _shownSource = source;
        displayImage.Picture = Page!.Picture;
        displayImage.Color = Color32.White;
        displayImage.Enabled = true;
        UpdateButtons();
    }

    /// <summary>Fills the area around a screen point with the saved paint; false when nothing was filled.</summary>
    public bool FillAt(Vector2 screen)
    {
        if (Page == null || mixer == null || !TryScreenToPixel(screen, out int x, out int y)) return false;
        // Pours the saved paint, not the mix in progress. Before the first save SavedColor has
        // alpha 0, so Fill returns false and changes nothing.
        bool filled = Page.Fill(x, y, mixer.SavedColor);
        UpdateButtons();
        return filled;
    }

    public void Undo()
    {
        Page?.Undo();
        UpdateButtons();
    }

    public void Redo()
    {
        Page?.Redo();
        UpdateButtons();
    }

    public void ResetView() => View?.Reset();

    public void SaveToAlbum()
    {
        if (Page == null) return;
        // The album gets a copy, so later fills cannot alter the picture handed over. With no
        // gallery set, the current context's one is used.
        LastSavedName = AlbumSaving.Save(gallery ?? BatikContext.Current.Gallery, Page.Picture.Clone(), AlbumFileNames.ColouringPrefix, Tag);
    }

    private void UpdateButtons()
    {
        if (saveToAlbumButton != null) saveToAlbumButton.Interactable = Page != null;
        if (undoButton != null) undoButton.Interactable = Page?.CanUndo ?? false;
        if (redoButton != null) redoButton.Interactable = Page?.CanRedo ?? false;
    }

    /// <summary>
    /// Scales a point in the canvas rectangle to picture pixels. With XMin -400, width 800 and a
    /// picture 1000 wide, local X 100 gives (100 + 400) / 800 * 1000 = 625. Row 0 lies at YMin,
    /// with no flip.
    /// </summary>
    private bool TryScreenToPixel(Vector2 screen, out int x, out int y)
    {
        x = y = 0;
        if (mainCanvas == null || Page == null) return false;
        var local = mainCanvas.ScreenToLocal(screen);
        var r = mainCanvas.Rect;
        // The far edges are excluded, and an empty rectangle rejects every point here, before the
        // divisions by its size.
        if (local.X < r.XMin || local.X >= r.XMax || local.Y < r.YMin || local.Y >= r.YMax) return false;
        // The cap covers float rounding that would otherwise turn a point just inside the edge
        // into Width, one past the last column.
        x = Math.Min(Page.Picture.Width - 1, (int)((local.X - r.XMin) / r.Width * Page.Picture.Width));
        y = Math.Min(Page.Picture.Height - 1, (int)((local.Y - r.YMin) / r.Height * Page.Picture.Height));
        return true;
    }

    // --- pointer: a tap fills, the middle button (or space) pans, the wheel zooms -------------------------------

    public void OnPointerDown(PointerEventData e)
    {
        // Space with the left button pans too, and then pours no paint. A fill happens on the
        // press itself, so dragging afterwards neither fills again nor pans.
        _panning = e.Button == PointerButton.Middle || Input.GetKey(Key.Space);
        if (!_panning && e.Button == PointerButton.Left) FillAt(e.Position);
    }

    public void OnPointerUp(PointerEventData e) => _panning = false;
    public void OnBeginDrag(PointerEventData e) { }
    public void OnEndDrag(PointerEventData e) => _panning = false;

    public void OnDrag(PointerEventData e)
    {
        if (_panning) View?.PanBy(e.Delta);
    }

    /// <summary>
    /// The two factors are reciprocal, so one step out cancels one step in.
    /// </summary>
    public void OnScroll(PointerEventData e) => View?.ZoomAt(e.Position, e.ScrollDelta.Y >= 0 ? 1.1f : 1 / 1.1f);
}
