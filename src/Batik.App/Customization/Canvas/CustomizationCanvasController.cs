/*
 * Keeps the composition's models, their screen objects and the flow session's cut-outs in step.
 * Session changes arrive through RefreshSessionElements, which decodes each new cut-out and adds
 * it to the composition; input and buttons change the composition too. A change only marks the
 * view dirty, and LateUpdate then runs SyncViews, which creates missing views, orders them and
 * applies their poses. Removal and restoring have their own handlers, because they must also
 * update the session and the identity tables. References have to be resolved before controls are
 * bound, as Awake and OnEnable both do.
 */
using System.Collections;
using System.Numerics;
using Batik.App.Customization.Export;
using Batik.App.Gallery;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Input;
using Batik.Engine.UI;

namespace Batik.App.Customization.Canvas;

/// <summary>
/// The composition canvas: turns the session's cut-outs into layers, shows the composition, lists its layers in the
/// tray and runs its controls (turn, flip, undo, redo, view) and its two exports. The layers and their changes live in
/// <see cref="Composition"/>; the screen objects follow it.
/// </summary>
public sealed partial class CustomizationCanvasController : Component
{
    /// <summary>
    /// Doubles as a lookup key: PanelRoot climbs to the object with this name, and
    /// CustomizationCanvasPanel compares it to recognise the move from canvas to free draw.
    /// </summary>
    public const string PanelName = "Customization_Panel";
    private const string Tag = "[Customization]";

    public RectTransform? mainCanvas;
    public Color32 selectionColor = new(255, 161, 31);
    public float minimumScale = 0.2f, maximumScale = 5f, rotateStep = 15f;
    public Picture? deleteHandleIcon, rotateHandleIcon;
    public float boundingBoxStrokeSize = 2, scaleHandleVisualSize = 12, rotateHandleVisualSize = 28, deleteHandleVisualSize = 28;
    public float actionHandleIconScale = 0.65f, handleHitSize = 36, actionHandleOffset = 11;
    public Button? selectElementsButton, rotateButton, flipHorizontalButton, flipVerticalButton, downloadButton, nextButton;
    public Button? undoButton, redoButton, resetViewButton;
    public GameObject? elementsTray, elementsSelectionPanel;
    public float trayItemSpacing = 8, trayThumbnailPadding = 0.08f;
    public readonly ExportSettings export = new();
    /// <summary>Where DOWNLOAD saves; set by the board from the run's context.</summary>
    public DeviceGallery? gallery;
    /// <summary>Opens a menu of the board through its navigation; set by the board.</summary>
    public Action<GameObject>? openMenu;

    /// <summary>
    /// One view per model, added in CreateView and removed in OnLayerRemoved. The list is in
    /// creation order; drawing order comes from the composition.
    /// </summary>
    public readonly List<CustomizationElementLayer> layers = new();
    public readonly List<Button> trayButtons = new();
    /// <summary>
    /// Instance ids that already have a layer. It is what stops a repeated refresh from adding the
    /// same cut-out twice.
    /// </summary>
    public readonly HashSet<string> loadedElementInstances = new(StringComparer.Ordinal);

    /// <summary>
    /// Session elements by instance id. An entry outlives the deletion of its layer, since
    /// OnLayerRestored needs its name and path to register the cut-out again.
    /// </summary>
    private readonly Dictionary<string, ExtractedElement> _elements = new(StringComparer.Ordinal);
    private readonly ButtonBindings _bindings = new();
    /// <summary>
    /// Starts dirty so the first LateUpdate syncs even if nothing has changed yet.
    /// </summary>
    private bool _viewDirty = true, _restoring, _subscribed;
    private float _syncedZoom = 1;

    public CanvasComposition Composition { get; } = new();
    public ViewZoom? View { get; private set; }
    public int LayerCount => layers.Count;
    public CustomizationElementLayer? SelectedLayer => ViewOf(Composition.Selected);

    protected override void Awake()
    {
        // Marking instead of syncing here lets several changes in one frame share a single pass in
        // LateUpdate.
        Composition.Changed += () =>
        {
            _viewDirty = true;
            KeepPlacements();
        };
        Composition.LayerRemoved += OnLayerRemoved;
        Composition.LayerRestored += OnLayerRestored;
        ResolveReferences();
        BindControls();
        ConfigureTray();
        UpdateControlState();
    }

    protected override void OnEnable()
    {
        ResolveReferences();
        BindControls();
        // The event is static, so a second subscription would run the refresh twice per change;
        // dropping an existing one first keeps it at one.
        if (_subscribed) CustomizationFlowSession.ExtractedElementsChanged -= RefreshSessionElements;
        CustomizationFlowSession.ExtractedElementsChanged += RefreshSessionElements;
        _subscribed = true;
        // Catches up with cut-outs that were added while the panel was disabled and not listening.
        RefreshSessionElements();
    }

    protected override void OnDisable()
    {
        CustomizationFlowSession.ExtractedElementsChanged -= RefreshSessionElements;
        _subscribed = false;
        // A drag interrupted by hiding the panel may get no pointer-up, so its gesture is closed
        // here.
        Composition.EndGesture();
    }

    protected override void OnDestroy()
    {
        UnbindControls();
        // A static event holds its subscribers, so a controller left subscribed would stay
        // reachable and be called after its destruction.
        if (_subscribed) CustomizationFlowSession.ExtractedElementsChanged -= RefreshSessionElements;
    }

    protected override void Update()
    {
        HandleShortcuts();
        HandleTwoFingers();
    }

    protected override void LateUpdate()
    {
        // Follows a resized picture area. A zero width or height, as before layout has run, is
        // ignored so the composition keeps its last usable size.
        if (mainCanvas != null && mainCanvas.Size != Composition.CanvasSize && mainCanvas.Size.X > 0 && mainCanvas.Size.Y > 0)
            Composition.CanvasSize = mainCanvas.Size;
        // Zoom changes no model and so raises no Changed, yet the selection box must be laid out
        // again to keep its on-screen thickness.
        if (_viewDirty || (View != null && View.Zoom != _syncedZoom)) SyncViews();
    }

    // --- parts of the panel --------------------------------------------------------------------------------

    public void ResolveReferences()
    {
        // Runs on Awake and on every enable. References already set are kept, so assigned ones win
        // over the lookup by name and View keeps its state.
        var root = PanelRoot();
        if (mainCanvas == null) mainCanvas = root.FindDeep("MainCanvas") as RectTransform;
        if (mainCanvas != null)
        {
            View ??= new ViewZoom(mainCanvas);
            var surface = mainCanvas.GameObject.GetComponent<CustomizationCanvasSurface>() ?? mainCanvas.GameObject.AddComponent<CustomizationCanvasSurface>();
            surface.controller = this;
            if (mainCanvas.Size.X > 0 && mainCanvas.Size.Y > 0) Composition.CanvasSize = mainCanvas.Size;
        }
        // Floors keep the limits positive: a minimumScale of 0 becomes 0.01, while the default 0.2
        // passes unchanged.
        Composition.MinimumScale = MathF.Max(0.01f, minimumScale);
        Composition.MaximumScale = MathF.Max(0.1f, maximumScale);
        selectElementsButton ??= ResolveButton(root, "ElementsButtonn");
        rotateButton ??= ResolveButton(root, "ROTATE");
        flipHorizontalButton ??= ResolveButton(root, "FLIP_HORIZONTAL");
        flipVerticalButton ??= ResolveButton(root, "FLIP");
        downloadButton ??= ResolveButton(root, "DOWNLOAD");
        nextButton ??= ResolveButton(root, "NEXT");
        undoButton ??= ResolveButton(root, "UNDO");
        redoButton ??= ResolveButton(root, "REDO");
        resetViewButton ??= ResolveButton(root, "RESET_VIEW");
        elementsTray ??= root.FindDeep("BackBox")?.GameObject;
        // Searched from the top of the hierarchy, not from this panel's root as the others are.
        elementsSelectionPanel ??= Transform.Root.FindDeep("ElementsSelection_Panel")?.GameObject;
    }

    private Transform PanelRoot()
    {
        // Without an ancestor of that name the climb ends at the topmost transform, so the result
        // is never null.
        var t = Transform;
        while (t.GameObject.Name != PanelName && t.Parent != null) t = t.Parent;
        return t;
    }

    private static Button? ResolveButton(Transform root, string name) => ButtonBindings.ButtonOf(root.FindDeep(name)?.GameObject);

    private void BindControls()
    {
        if (_bindings.Bound) return;
        // The scene may give the elements button its own click (the board makes it toggle the tray).
        var select = selectElementsButton is { OnClick.ListenerCount: 0 } ? selectElementsButton : null;
        // NEXT only hides the selection here; moving on is a separate listener that
        // CustomizationCanvasPanel.Build adds when it is given one.
        _bindings.Bind((select, OpenElementsSelectionPanel), (rotateButton, RotateSelected), (flipHorizontalButton, FlipSelectedHorizontal),
            (flipVerticalButton, FlipSelectedVertical), (downloadButton, DownloadCanvas), (nextButton, HideSelection),
            (undoButton, Undo), (redoButton, Redo), (resetViewButton, ResetView));
    }

    private void UnbindControls() => _bindings.Unbind();

    private void UpdateControlState()
    {
        bool selected = Composition.Selected != null;
        SetInteractable(rotateButton, selected);
        SetInteractable(flipHorizontalButton, selected);
        SetInteractable(flipVerticalButton, selected);
        SetInteractable(downloadButton, Composition.Layers.Count > 0);
        SetInteractable(undoButton, Composition.CanUndo);
        SetInteractable(redoButton, Composition.CanRedo);
        SetInteractable(selectElementsButton, true);
    }

    private static void SetInteractable(Button? b, bool on)
    {
        if (b != null) b.Interactable = on;
    }

    // --- session elements to layers ---------------------------------------------------------------------------

    public void RefreshSessionElements()
    {
        // Registering a restored cut-out can raise the session's event before its new id is marked
        // as loaded; a refresh at that moment would give it a second layer.
        if (_restoring) return;
        WhileAddingLayers(AddSessionElements);
        RefreshTray();
        UpdateControlState();
    }

    private void AddSessionElements()
    {
        var elements = CustomizationFlowSession.ExtractedElements;
        Log.Info(Tag + " RefreshSessionElements: " + elements.Count + " elemen di session | mainCanvas=" + (mainCanvas != null ? "True" : "False"));
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (loadedElementInstances.Contains(e.InstanceId)) continue;
            // The pattern catches both null and empty bytes. A skipped element is not marked as
            // loaded, so a later refresh tries it again.
            if (e.PngBytes is not { Length: > 0 })
            {
                Log.Warning(Tag + " Elemen " + i + " dilewati: PngBytes kosong.");
                continue;
            }
            var texture = PictureCodec.Decode(e.PngBytes);
            if (texture == null)
            {
                Log.Warning(Tag + " Elemen " + i + " dilewati: LoadImage gagal (" + e.PngBytes.Length + " byte).");
                continue;
            }
            // Done before the picture gets a view, so it is first drawn with its edge colours
            // already filled two pixels outwards.
            EdgeBleed.Apply(texture);
            var layer = AddElement(texture, e.Id, e.InstanceId);
            Log.Info(Tag + " Elemen " + i + " dimuat: " + texture.Width + "x" + texture.Height + " px | layer dibuat=" + (layer != null ? "True" : "False"));
            // Only an element that became a layer counts as loaded; without a picture area it is tried again later.
            if (layer == null) continue;
            loadedElementInstances.Add(e.InstanceId);
            _elements[e.InstanceId] = e;
        }
    }

    public CustomizationElementLayer? AddElement(Picture? texture, string? elementId, string? instanceId)
    {
        if (texture == null || mainCanvas == null) return null;
        var model = Composition.Add(texture, elementId, instanceId);
        // Views are created only during a sync; without this one ViewOf would return null until
        // the next LateUpdate.
        SyncViews();
        return ViewOf(model);
    }

    private CustomizationElementLayer CreateView(CanvasLayer model)
    {
        var go = UiFactory.Rect(mainCanvas!, string.IsNullOrEmpty(model.ElementId) ? "ElementLayer" : "ElementLayer_" + model.ElementId).GameObject;
        var view = go.AddComponent<CustomizationElementLayer>();
        view.Initialize(this, model, selectionColor);
        layers.Add(view);
        return view;
    }

    /// <summary>
    /// Matches by reference, not by id, because a restored model changes its InstanceId and layers
    /// may have none.
    /// </summary>
    private CustomizationElementLayer? ViewOf(CanvasLayer? model)
        => model == null ? null : layers.FirstOrDefault(l => ReferenceEquals(l.Model, model));

    /// <summary>Brings the screen objects in line with the composition: one per layer, in drawing order, at their poses.</summary>
    private void SyncViews()
    {
        // Cleared before the work, so a change raised during the sync marks the view dirty again
        // for the next frame.
        _viewDirty = false;
        _syncedZoom = View?.Zoom ?? 1;
        if (mainCanvas == null) return;
        foreach (var model in Composition.DrawOrder)
        {
            var view = ViewOf(model) ?? CreateView(model);
            // Moving each view to the end in turn leaves the siblings in drawing order: A, B, C
            // end as the last three with C on top, above the empty-canvas label.
            view.Transform.SetAsLastSibling();
            // Has to precede ApplyPose, which lays out the selection box only while it is active.
            view.SetSelected(ReferenceEquals(model, Composition.Selected));
            view.ApplyPose();
        }
        RefreshTray();
        UpdateControlState();
        mainCanvas.Find("Canvas_Empty")?.GameObject.SetActive(Composition.Layers.Count == 0);
    }

    private void OnLayerRemoved(CanvasLayer model)
    {
        var view = ViewOf(model);
        if (view != null)
        {
            // Taken out of the list first, so no later lookup can return a destroyed view.
            layers.Remove(view);
            GameObject.Destroy(view.GameObject);
        }
        // A layer added without an instance id has no session entry to clean up.
        if (string.IsNullOrEmpty(model.InstanceId)) return;
        ForgetPlacement(model.InstanceId);
        loadedElementInstances.Remove(model.InstanceId);
        CustomizationFlowSession.RemoveExtractedElementInstance(model.InstanceId);
    }

    /// <summary>An undone delete puts the cut-out back into the session, under the new identity the session gives it.</summary>
    private void OnLayerRestored(CanvasLayer model)
    {
        if (!_elements.TryGetValue(model.InstanceId, out var element)) return;
        _restoring = true;
        try
        {
            // If the session refuses the cut-out, the layer stays on the canvas under its old id.
            if (!CustomizationFlowSession.RegisterExtractedElement(element.Id, element.Name, element.ResultPath, model.Texture)) return;
            // Relies on the session appending what it has just registered.
            var registered = CustomizationFlowSession.ExtractedElements[^1];
            // Moves the entry to the new key, so deleting and undoing a second time finds the
            // element again.
            _elements.Remove(model.InstanceId);
            model.InstanceId = registered.InstanceId;
            _elements[registered.InstanceId] = registered;
            loadedElementInstances.Add(registered.InstanceId);
        }
        finally { _restoring = false; }
    }
}
