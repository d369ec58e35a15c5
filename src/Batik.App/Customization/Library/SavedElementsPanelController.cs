/*
 * Keeps a scrolling grid of saved designs in step with the life of its panel. Awake and OnEnable
 * run the same three steps in order: find the scene objects, set up the list, attach the add
 * button. OnEnable then measures the list again a frame later and starts a load. Update watches
 * the list's width and recomputes the grid when it changes. OnDisable stops coroutines and
 * requests and clears the loading flag, so that the next visit can load afresh.
 */
using System.Numerics;
using Batik.App.Feedback;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;
using Batik.Engine.Web;

namespace Batik.App.Customization.Library;

/// <summary>
/// The saved elements library: the player's designs from the image-processing backend as a grid of cards with
/// their previews. A card places its cut-out on the canvas again; its × deletes the design after a confirmation.
/// </summary>
public sealed partial class SavedElementsPanelController : ContextComponent
{
    public const string PanelName = "ElementsSelection_Panel";
    public const string ListName = "1_Batik_list";
    public const string AddButtonName = "ElementsButtonn";
    public const string CanvasPanelName = "Customization_Panel";
    public const string ExtractPanelName = "ExtractProcess_Panel";
    public const string EmptyStateName = "EmptyState";
    private const string Tag = "[SavedElements] ";

    public ScrollRect? elementsList;
    public RectTransform? content;
    public Button? addNewElementsButton;
    public Picture? cardFrameSprite;
    public GameObject? customizationPanel;
    public GameObject? extractProcessPanel;
    /// <summary>
    /// Starting values only: UpdateResponsiveGrid overwrites cellSize and spacing with the computed
    /// layout, so setting them by hand does not last.
    /// </summary>
    public Vector2 cellSize = new(680, 760);
    public Vector2 spacing = new(80, 80);
    /// <summary>
    /// The number of columns asked for; the grid ends up with the count that SavedElementsGrid.For
    /// returns for the current width.
    /// </summary>
    public int columnCount = 2;
    public string editorBackendBaseUrl = "";
    public string deviceBackendBaseUrl = "";
    public string backendApiKey = "";
    public int requestTimeoutSeconds = 90;
    public int pageSize = 30;
    public List<GameObject> generatedCards = new();
    public List<Picture> generatedTextures = new();
    public IMenuNavigation? navigationManager;
    public GameObject? emptyState;
    public GameObject? deleteConfirmation;
    public Button? confirmDeleteButton;
    public Button? cancelDeleteButton;
    public PopupToast? popupToast;

    /// <summary>
    /// True while OpenExtractProcess is attached. Awake and OnEnable both bind, and without this
    /// flag one press would run the listener twice.
    /// </summary>
    private bool controlsBound;
    /// <summary>
    /// While set, Refresh does nothing, so two loads cannot fill the list at once.
    /// </summary>
    private bool isLoading;
    private bool layoutConfigured;
    /// <summary>
    /// The width the grid was last computed for; Update compares against it.
    /// </summary>
    private float lastListWidth = -1;

    public bool IsLoading => isLoading;

    /// <summary>The message shown over the list, or empty while none is.</summary>
    public string Message => emptyState is { ActiveSelf: true } ? emptyState.GetComponent<Text>()?.Value ?? "" : "";

    protected override void Awake()
    {
        ResolveReferences();
        ConfigureExistingList();
        BindControls();
    }

    protected override void OnEnable()
    {
        ResolveReferences();
        ConfigureExistingList();
        BindControls();
        StartCoroutine(RebuildResponsiveLayout());
        Refresh();
    }

    protected override void OnDisable()
    {
        // Coroutines stop before the requests are aborted, so that none of them goes on to handle
        // an aborted request.
        StopAllCoroutines();
        AbortRequests();
        // A load stopped halfway cannot clear the flag itself; left set, it would make Refresh
        // ignore every later visit.
        isLoading = false;
        HideDeleteConfirmation();
        // A toast cut short by leaving the panel would otherwise greet the player again, for good, on the next visit.
        popupToast?.HideAll();
    }

    protected override void OnDestroy()
    {
        UnbindControls();
        ClearGeneratedItems();
    }

    protected override void Update()
    {
        if (!layoutConfigured || elementsList == null) return;
        float width = ((RectTransform)elementsList.Transform).Rect.Width;
        // Half a unit of slack ignores rounding noise: after 900, a width of 900.4 changes
        // nothing, while 901 recomputes the grid.
        if (Math.Abs(width - lastListWidth) > 0.5f) UpdateResponsiveGrid();
    }

    /// <summary>Reloads the list from the backend; ignored while a load runs.</summary>
    public void Refresh()
    {
        if (!IsActiveAndEnabled || isLoading || elementsList == null || content == null) return;
        StartCoroutine(LoadSavedElements());
    }

    public void OpenCustomization()
    {
        ResolveReferences();
        if (customizationPanel == null)
        {
            Log.Error(Tag + "Customization_Panel tidak ditemukan.");
            return;
        }
        if (navigationManager != null) navigationManager.OpenMenu(customizationPanel);
        else
        {
            // Without a navigation the switch is made by hand; turning off this object also runs
            // OnDisable, which ends any load.
            customizationPanel.SetActive(true);
            GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Needs both the navigation and the extract panel; with either missing, the press has no
    /// effect.
    /// </summary>
    public void OpenExtractProcess()
    {
        ResolveReferences();
        if (navigationManager != null && extractProcessPanel != null) navigationManager.OpenMenu(extractProcessPanel);
    }

    /// <summary>
    /// Static, so a caller can report a result without holding this controller. A null toast is
    /// looked up, and if none is found no message appears.
    /// </summary>
    public static void ShowDeleteResult(PopupToast? toast, bool success)
    {
        toast ??= PopupToast.Find();
        if (toast == null) return;
        if (success) toast.ShowSuccessDelete();
        else toast.ShowFailedDelete();
    }

    /// <summary>
    /// Fills only the fields that are still null, so references set beforehand win and repeated
    /// calls are harmless. The list and add button are searched below this panel, the other panels
    /// from the root.
    /// </summary>
    private void ResolveReferences()
    {
        var root = Transform.Root;
        elementsList ??= Transform.FindDeep(ListName)?.GameObject.GetComponent<ScrollRect>();
        if (elementsList != null) content ??= elementsList.Transform.Find("Content") as RectTransform;
        if (addNewElementsButton == null && Transform.FindDeep(AddButtonName) is { } add)
        {
            addNewElementsButton = add.GameObject.GetComponent<Button>() ?? add.GameObject.AddComponent<Button>();
            addNewElementsButton.TargetGraphic ??= add.GameObject.GetComponent<Graphic>();
        }
        customizationPanel ??= root.FindDeep(CanvasPanelName)?.GameObject;
        extractProcessPanel ??= root.FindDeep(ExtractPanelName)?.GameObject;
        // Depends on the line above: the card frame is borrowed from the "box" image inside the
        // extract panel.
        cardFrameSprite ??= extractProcessPanel?.Transform.FindDeep("box")?.GameObject.GetComponent<Image>()?.Sprite;
        navigationManager ??= GameObject.GetComponentInParent<IMenuNavigation>();
    }

    private void BindControls()
    {
        // With no button found the flag stays false, so the next OnEnable tries again.
        if (controlsBound || addNewElementsButton == null) return;
        addNewElementsButton.OnClick.AddListener(OpenExtractProcess);
        controlsBound = true;
    }

    private void UnbindControls()
    {
        if (!controlsBound) return;
        addNewElementsButton?.OnClick.RemoveListener(OpenExtractProcess);
        controlsBound = false;
    }

    /// <summary>Removes stray template items, then sets the list up as a vertically scrolling grid of cards.</summary>
    private void ConfigureExistingList()
    {
        if (elementsList == null || content == null) return;
        RemoveForeignListItems();
        var list = (RectTransform)elementsList.Transform;
        // Anchors with zero offsets tie the list to its parent: 0.92 - 0.08 gives 84% of the width
        // and 0.76 - 0.24 gives 52% of the height, whatever the screen size.
        list.AnchorMin = new Vector2(0.08f, 0.24f); list.AnchorMax = new Vector2(0.92f, 0.76f);
        list.Pivot = new Vector2(0.5f); list.OffsetMin = list.OffsetMax = Vector2.Zero; list.LocalScale = Vector3.One;
        elementsList.Content = content; elementsList.Viewport = list;
        elementsList.Horizontal = false; elementsList.Vertical = true; elementsList.MovementType = MovementType.Clamped;

        var grid = content.GameObject.GetComponent<GridLayoutGroup>();
        if (grid == null)
        {
            // A row or column layout on the same object would also place the children and compete
            // with the grid, so both go before the grid is added.
            GameObject.Destroy(content.GameObject.GetComponent<VerticalLayoutGroup>());
            GameObject.Destroy(content.GameObject.GetComponent<HorizontalLayoutGroup>());
            grid = content.GameObject.AddComponent<GridLayoutGroup>();
        }
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.Constraint = GridConstraint.FixedColumnCount;
        // A columnCount of zero or less still gives one column.
        grid.ConstraintCount = Math.Max(1, columnCount);
        var fitter = content.GameObject.GetComponent<ContentSizeFitter>() ?? content.GameObject.AddComponent<ContentSizeFitter>();
        // The height follows the rows of cards, which is what makes the list scroll; the width is
        // left to the anchors below.
        fitter.HorizontalFit = FitMode.Unconstrained; fitter.VerticalFit = FitMode.PreferredSize;
        // Pinned to the top edge with its pivot there, the content grows downwards. The negative
        // width delta makes it ContentInset narrower than the list, and the zero position returns
        // the list to its top on each enable.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero; content.SizeDelta = new Vector2(-SavedElementsGrid.ContentInset, content.SizeDelta.Y);
        content.LocalScale = Vector3.One;
        UpdateResponsiveGrid();
        // Set last, so Update leaves the grid alone until it exists and has been measured once.
        layoutConfigured = true;
    }

    private void RemoveForeignListItems()
    {
        // Runs from the end so that a removal cannot shift the indexes still to visit. Hiding the
        // child first takes it out of view whenever the destroy takes effect.
        for (int i = content!.ChildCount - 1; i >= 0; i--)
        {
            var child = content.GetChild(i).GameObject;
            if (!child.Name.StartsWith("BatikItem_Template", StringComparison.Ordinal)) continue;
            child.SetActive(false);
            GameObject.Destroy(child);
        }
    }

    private void UpdateResponsiveGrid()
    {
        if (elementsList == null || content?.GameObject.GetComponent<GridLayoutGroup>() is not { } grid) return;
        // Recorded before the layout is computed, so a width that yields no layout is not tried
        // again every frame, only once it changes.
        lastListWidth = ((RectTransform)elementsList.Transform).Rect.Width;
        if (SavedElementsGrid.For(lastListWidth, columnCount) is not { } layout) return;
        grid.Padding = RectOffset.All(layout.Padding);
        grid.CellSize = layout.CellSize;
        grid.Spacing = new Vector2(layout.Spacing, layout.Spacing);
        grid.ConstraintCount = layout.Columns;
        cellSize = layout.CellSize;
        spacing = grid.Spacing;
    }

    private System.Collections.IEnumerator RebuildResponsiveLayout()
    {
        // The engine lays the tree out after every frame, so one frame in the list has its real width.
        yield return null;
        UpdateResponsiveGrid();
    }

    /// <summary>Shows the message over the list, in front of the cards.</summary>
    private void ShowEmptyMessage(string message)
    {
        // Comes first because it creates the text object when there is none yet.
        SetEmptyStateVisible(true);
        if (emptyState?.GetComponent<Text>() is { } text) text.Value = message;
    }

    private void SetEmptyStateVisible(bool visible)
    {
        // Made on the first message only; hiding before then has nothing to do and returns below.
        if (visible && emptyState == null && elementsList != null) emptyState = SavedElementsPanel.EmptyStateText(elementsList.Transform).GameObject;
        if (emptyState == null) return;
        if (visible) emptyState.Transform.SetAsLastSibling();
        emptyState.SetActive(visible);
    }

    /// <summary>
    /// Destroys the card objects but only drops the references to the pictures. Both lists are
    /// emptied together, so neither keeps entries from an earlier load.
    /// </summary>
    private void ClearGeneratedItems()
    {
        foreach (var card in generatedCards) GameObject.Destroy(card);
        generatedCards.Clear();
        generatedTextures.Clear();
    }

}
