/*
 * Connects the drawing screen's buttons, sliders, keys and pointers to a FreeDrawPage, which owns
 * the pixels and the undo history. Enabling the screen finds the controls, binds them and builds a
 * new page from the session; disabling it finishes any stroke and stores the result. A press
 * starts a stroke, Update extends it by polling the pointer, and the release ends and saves it.
 * LateUpdate flushes the page, so all the changes of one frame reach the screen together.
 */
using System.Numerics;
using Batik.App.Customization.Canvas;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Input;
using Batik.Engine.UI;
using Batik.Engine.UI.Events;

namespace Batik.App.Customization.FreeDraw;

/// <summary>
/// The "Freedraw_Panel" screen: drawing over the outline sketch (or a blank page) with LINE, DOTS and ERASER, size
/// and opacity sliders and a brush preview. Strokes go into <see cref="Page"/>'s pixels and reach the screen once a
/// frame; each finished stroke goes back to the session as the free-draw result. The wheel zooms, the middle button
/// (or space with the left) pans, Ctrl+Z / Ctrl+Y undo and redo strokes.
/// </summary>
public sealed partial class FreeDrawController : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public const string PanelName = "Freedraw_Panel";

    public RectTransform? mainCanvas;
    public RawImage? canvasImage;
    public Button? lineButton, dotsButton, eraserButton, undoButton, redoButton, resetViewButton;
    public Slider? sizeSlider, opacitySlider;
    public Color32 selectedToolColor = new(255, 166, 46);
    public float minimumBrushRadius = 2, maximumBrushRadius = 28, minimumPressureFactor = 0.15f, dotSpacingMultiplier = 2.6f;
    public float lineTaperLength = 60, lineTipRadiusFactor = 0.15f;
    /// <summary>
    /// Each tool button's colour before any highlight, used to restore it when another tool is
    /// chosen.
    /// </summary>
    public readonly Dictionary<Button, Color32> normalToolColors = new();

    private readonly ButtonBindings _bindings = new();
    /// <summary>
    /// Decided at pointer down and kept until pointer up, so letting go of space midway does not
    /// turn a pan into a stroke.
    /// </summary>
    private bool _panning;
    private BrushMode brushMode = BrushMode.Line;
    private int activePointerId;
    /// <summary>
    /// Last screen position handled for the stroke; a pointer resting there adds nothing.
    /// </summary>
    private Vector2 _lastScreen;

    public FreeDrawPage? Page { get; private set; }
    public ViewZoom? View { get; private set; }
    public BrushMode Mode => brushMode;
    public bool Drawing => Page?.Drawing ?? false;

    protected override void Awake()
    {
        ResolveReferences();
        BindControls();
    }

    /// <summary>
    /// References come first because binding needs them, and binding records the normal button
    /// colours before UpdateToolVisuals tints one. The page is new on each enable, so its undo
    /// history starts empty.
    /// </summary>
    protected override void OnEnable()
    {
        ResolveReferences();
        BindControls();
        InitializeCanvasTexture();
        UpdateToolVisuals();
        UpdateBrushPreview(false);
    }

    protected override void OnDisable()
    {
        // Null adds no further point but still gives a line its end taper. This must come before
        // SaveResult so the stored picture holds the finished stroke.
        if (Page is { Drawing: true }) Page.Release(null, 1);
        HideBrushPreview();
        UploadDirtyTexture();
        SaveResult();
    }

    protected override void OnDestroy()
    {
        UnbindControls();
        DestroyPreviewResources();
    }

    protected override void Update()
    {
        // Runs before the shortcuts, so an undo pressed in this frame acts on the stroke with its
        // latest movement included.
        ContinueStroke();
        HandleShortcuts();
        UpdatePreviewTimer();
    }

    protected override void LateUpdate() => UploadDirtyTexture();

    // --- parts ---------------------------------------------------------------------------------------------

    private void ResolveReferences()
    {
        // References that are already set are kept; the search by name only fills the gaps.
        mainCanvas ??= Transform.FindDeep("MainCanvas") as RectTransform;
        if (mainCanvas != null)
        {
            View ??= new ViewZoom(mainCanvas);
            if (canvasImage == null)
            {
                canvasImage = mainCanvas.Find("FreeDrawTexture")?.GameObject.GetComponent<RawImage>();
                if (canvasImage == null)
                {
                    canvasImage = UiFactory.RawImage(mainCanvas, "FreeDrawTexture");
                    canvasImage.RectTransform.Stretch();
                    // Placed first among the siblings so that the canvas's other children draw
                    // over the page.
                    canvasImage.Transform.SetAsFirstSibling();
                }
            }
            canvasImage.Color = Color32.White;
            canvasImage.RaycastTarget = true;
        }
        lineButton ??= ResolveButton("LINE");
        dotsButton ??= ResolveButton("DOTS");
        eraserButton ??= ResolveButton("ERASER");
        undoButton ??= ResolveButton("UNDO");
        redoButton ??= ResolveButton("REDO");
        resetViewButton ??= ResolveButton("RESET_VIEW");
        sizeSlider ??= Transform.FindDeep("SIZESLIDER")?.GameObject.GetComponentInChildren<Slider>(includeInactive: true);
        opacitySlider ??= Transform.FindDeep("OPACITYSLIDER")?.GameObject.GetComponentInChildren<Slider>(includeInactive: true);
        // A slider at its minimum counts as unset: size moves to 45% of the range, so 0 to 100
        // gives 45, and opacity moves to the maximum. Listeners are not called; ApplyBrushSettings
        // reads the values later.
        if (sizeSlider != null && sizeSlider.Value <= sizeSlider.MinValue)
            sizeSlider.SetValueWithoutNotify(sizeSlider.MinValue + 0.45f * (sizeSlider.MaxValue - sizeSlider.MinValue));
        if (opacitySlider != null && opacitySlider.Value <= opacitySlider.MinValue) opacitySlider.SetValueWithoutNotify(opacitySlider.MaxValue);
    }

    private Button? ResolveButton(string name) => ButtonBindings.ButtonOf(Transform.FindDeep(name)?.GameObject);

    private void BindControls()
    {
        // Awake and OnEnable both call this, and the check stops the listeners from being added
        // twice.
        if (_bindings.Bound) return;
        _bindings.Bind((lineButton, SetLineMode), (dotsButton, SetDotsMode), (eraserButton, SetEraserMode),
            (undoButton, Undo), (redoButton, Redo), (resetViewButton, ResetView));
        sizeSlider?.OnValueChanged.AddListener(OnBrushSettingChanged);
        opacitySlider?.OnValueChanged.AddListener(OnBrushSettingChanged);
        // Only the first colour seen is recorded; a later binding could otherwise store the
        // highlight as the normal colour.
        foreach (var b in new[] { lineButton, dotsButton, eraserButton })
            if (b?.TargetGraphic != null && !normalToolColors.ContainsKey(b)) normalToolColors[b] = b.TargetGraphic.Color;
    }

    private void UnbindControls()
    {
        _bindings.Unbind();
        sizeSlider?.OnValueChanged.RemoveListener(OnBrushSettingChanged);
        opacitySlider?.OnValueChanged.RemoveListener(OnBrushSettingChanged);
    }

    /// <summary>The result if there is one, else the sketch, else a white page; the eraser restores the sketch beneath.</summary>
    private void InitializeCanvasTexture()
    {
        var sketch = CustomizationFlowSession.FreeDrawSketchTexture;
        var source = CustomizationFlowSession.FreeDrawResultTexture ?? sketch;
        // The page draws on a copy of the source. The sketch is passed separately so that erasing
        // an earlier result uncovers the sketch and not the old strokes.
        Page = source == null ? FreeDrawPage.Blank() : new FreeDrawPage(source, sketch);
        ApplyBrushSettings();
        // A new page starts with the line tool, so the tool chosen earlier has to be set again.
        Page.SetMode(brushMode);
        // The view must show the page's own picture, because strokes change those pixels in place.
        if (canvasImage != null) canvasImage.Picture = Page.Picture;
        UpdateHistoryButtons();
    }

    /// <summary>
    /// Copies the component's fields and slider positions into the page's brush. It also runs at
    /// each press, so changed fields take effect with the next stroke. Without sliders the size is
    /// 0.45 and the opacity full.
    /// </summary>
    private void ApplyBrushSettings()
    {
        if (Page == null) return;
        var b = Page.Brush;
        b.MinimumBrushRadius = minimumBrushRadius; b.MaximumBrushRadius = maximumBrushRadius;
        b.MinimumPressureFactor = minimumPressureFactor; b.DotSpacingMultiplier = dotSpacingMultiplier;
        b.LineTaperLength = lineTaperLength; b.LineTipRadiusFactor = lineTipRadiusFactor;
        b.Size = sizeSlider?.NormalizedValue ?? 0.45f;
        b.Opacity = opacitySlider?.NormalizedValue ?? 1f;
    }

    // --- tools ---------------------------------------------------------------------------------------------

    public void SetLineMode() => SetBrushMode(BrushMode.Line);
    public void SetDotsMode() => SetBrushMode(BrushMode.Dots);
    public void SetEraserMode() => SetBrushMode(BrushMode.Eraser);

    public void SetBrushMode(BrushMode mode)
    {
        brushMode = mode;
        // Ends any stroke in progress, which may add an undo step; that is why the history buttons
        // are refreshed below.
        Page?.SetMode(mode);
        UpdateToolVisuals();
        UpdateBrushPreview(true);
        UpdateHistoryButtons();
    }

    public void OnBrushSettingChanged(float _)
    {
        ApplyBrushSettings();
        UpdateBrushPreview(true);
    }

    public void Undo()
    {
        // The page first closes a stroke in progress, so undoing while drawing takes back that
        // stroke. False means there was nothing to undo, and nothing is saved.
        if (Page?.Undo() == true) AfterHistoryStep();
    }

    public void Redo()
    {
        if (Page?.Redo() == true) AfterHistoryStep();
    }

    public void ResetView() => View?.Reset();

    /// <summary>
    /// An undo or redo changes the picture just as a stroke does, so the session's result has to
    /// follow it.
    /// </summary>
    private void AfterHistoryStep()
    {
        UploadDirtyTexture();
        SaveResult();
        UpdateHistoryButtons();
    }

    private void UpdateHistoryButtons()
    {
        if (undoButton != null) undoButton.Interactable = Page?.CanUndo ?? false;
        if (redoButton != null) redoButton.Interactable = Page?.CanRedo ?? false;
    }

    private void UpdateToolVisuals()
    {
        SetToolVisual(lineButton, brushMode == BrushMode.Line);
        SetToolVisual(dotsButton, brushMode == BrushMode.Dots);
        SetToolVisual(eraserButton, brushMode == BrushMode.Eraser);
    }

    private void SetToolVisual(Button? b, bool selected)
    {
        if (b?.TargetGraphic == null) return;
        b.TargetGraphic.Color = selected ? selectedToolColor : normalToolColors.GetValueOrDefault(b, Color32.White);
    }

    private void HandleShortcuts()
    {
        if (!Input.Control) return;
        // Undo and redo repeat while the key is held, and Ctrl+Shift+Z also redoes; resetting the
        // view acts once per press.
        if (Input.GetKeyDownOrRepeat(Key.Z)) { if (Input.Shift) Redo(); else Undo(); }
        else if (Input.GetKeyDownOrRepeat(Key.Y)) Redo();
        else if (Input.GetKeyDown(Key.Digit0)) ResetView();
    }

    // --- pointer --------------------------------------------------------------------------------------------

    public void OnPointerDown(PointerEventData e)
    {
        e.Used = true;
        _panning = e.Button == PointerButton.Middle || Input.GetKey(Key.Space);
        if (_panning || e.Button != PointerButton.Left || Page == null) return;
        // A press outside the canvas starts no stroke, even if the pointer then moves onto it.
        if (!TryScreenToPixel(e.Position, out var pixel)) return;
        HideBrushPreview();
        ApplyBrushSettings();
        activePointerId = e.PointerId;
        _lastScreen = e.Position;
        Page.Press(pixel, ReadPressure(e.PointerId));
    }

    public void OnBeginDrag(PointerEventData e) => e.Used = true;

    public void OnDrag(PointerEventData e)
    {
        e.Used = true;
        // Drag events only pan; ContinueStroke does the drawing.
        if (_panning) View?.PanBy(e.Delta);
    }

    public void OnEndDrag(PointerEventData e) => e.Used = true;

    public void OnPointerUp(PointerEventData e)
    {
        e.Used = true;
        // A pan changes no pixels, so there is nothing to save.
        if (_panning) { _panning = false; return; }
        // Only the pointer that began the stroke may end it; a second finger lifting is ignored.
        if (Page is not { Drawing: true } || e.PointerId != activePointerId) return;
        bool inside = TryScreenToPixel(e.Position, out var pixel);
        // Draws the movement since the last frame. Page.Release adds a closing point only for
        // lines, so dots and the eraser would otherwise stop short.
        if (inside && e.Position != _lastScreen) Page.Drag(pixel, ReadPressure(e.PointerId));
        // Outside the canvas the stroke ends at its last point inside.
        Page.Release(inside ? pixel : null, ReadPressure(e.PointerId));
        UploadDirtyTexture();
        SaveResult();
        UpdateHistoryButtons();
    }

    public void OnScroll(PointerEventData e)
    {
        e.Used = true;
        // The two factors are reciprocal, so a step in and a step out cancel; a vertical delta of
        // zero zooms in.
        View?.ZoomAt(e.Position, e.ScrollDelta.Y >= 0 ? 1.1f : 1 / 1.1f);
    }

    /// <summary>
    /// Follows the drawing pointer every frame rather than through drag events, which start only after the drag
    /// threshold and would cut the first pixels off every stroke.
    /// </summary>
    private void ContinueStroke()
    {
        if (Page is not { Drawing: true }) return;
        if (!PointerPosition(activePointerId, out var screen) || screen == _lastScreen) return;
        // Updated outside the canvas too, while the page keeps its last inside point. A stroke
        // that leaves and returns is therefore joined by a straight segment.
        _lastScreen = screen;
        if (TryScreenToPixel(screen, out var pixel)) Page.Drag(pixel, ReadPressure(activePointerId));
    }

    private static bool PointerPosition(int pointerId, out Vector2 screen)
    {
        screen = Input.MousePosition;
        // Negative ids stand for the mouse; others must match a current touch, and false means
        // that finger is gone.
        if (pointerId < 0) return Input.MousePresent;
        foreach (var t in Input.Touches)
            if (t.FingerId == pointerId) { screen = t.Position; return true; }
        return false;
    }

    /// <summary>The engine's pointers (mouse and touches) report no pressure, so every press counts as full.</summary>
    private static float ReadPressure(int pointerId) => 1f;

    /// <summary>
    /// Maps a screen point to fractional page pixels without flipping y, and refuses points outside
    /// the canvas or on its right and top edges. On a page 1024 wide, a quarter of the way across
    /// gives 0.25 * 1023 = 255.75.
    /// </summary>
    public bool TryScreenToPixel(Vector2 screen, out Vector2 pixel)
    {
        pixel = Vector2.Zero;
        if (mainCanvas == null || Page == null) return false;
        var local = mainCanvas.ScreenToLocal(screen);
        var r = mainCanvas.Rect;
        if (local.X < r.XMin || local.X >= r.XMax || local.Y < r.YMin || local.Y >= r.YMax) return false;
        float u = r.Width > 0 ? Math.Clamp((local.X - r.XMin) / r.Width, 0, 1) : 0;
        float v = r.Height > 0 ? Math.Clamp((local.Y - r.YMin) / r.Height, 0, 1) : 0;
        pixel = new Vector2(u * (Page.Picture.Width - 1), v * (Page.Picture.Height - 1));
        return true;
    }

    // --- picture -------------------------------------------------------------------------------------------

    private void UploadDirtyTexture() => Page?.Flush();

    private void SaveResult()
    {
        if (Page != null) CustomizationFlowSession.SetFreeDrawResult(Page.Picture);
    }
}
