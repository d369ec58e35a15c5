/*
 * Runs a board's menus so that one is current at a time, with a history stack behind it. Opening
 * goes through OpenMenu, which either switches at once or first waits in a coroutine for the
 * routine a TransitionPreparer supplies. Back pops the history, ReplaceMenu switches without
 * adding to it, and BackToRoot empties it. These four initialize the manager on first use, so they
 * may be called before Awake.
 */
using System.Collections;
using Batik.App.Customization;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Core;

namespace Batik.App.Shell;

/// <summary>
/// A stack of menus inside one board: opening a menu remembers the one it replaces, Back returns to it.
/// A pending customization hand-over makes the perspective panel the first menu shown.
/// </summary>
public sealed class MenuNavigationManager : Component, IMenuNavigation
{
    /// <summary>
    /// Initialize compares this with GameObject names exactly, so the panel in managedMenus must
    /// carry the same spelling.
    /// </summary>
    public const string PerspectivePanelName = "PrespectiveTransform_Panel";
    private const string Tag = "[MenuNavigationManager]";

    /// <summary>
    /// Lets another screen run a routine before a particular move (current, target) completes, for instance to
    /// capture a picture first. Returns null when the move needs no preparation.
    /// </summary>
    public static Func<MenuNavigationManager, GameObject, GameObject, IEnumerator?>? TransitionPreparer { get; set; }

    public GameObject? initialMenu;
    public List<GameObject> managedMenus = new();
    public bool setInitialStateOnAwake = true;
    public EngineEvent<GameObject> onMenuOpened { get; } = new();

    private readonly Stack<GameObject> history = new();
    private GameObject? currentMenu;
    private bool initialized;
    /// <summary>
    /// True while Prepare waits; OpenMenu drops a further move that needs preparation instead of
    /// queueing it.
    /// </summary>
    private bool preparingMenuTransition;

    public GameObject? CurrentMenu => currentMenu;
    public bool IsPreparingTransition => preparingMenuTransition;

    /// <summary>
    /// Matches the test Back applies, so destroyed menus and the current one don't count as
    /// somewhere to return to.
    /// </summary>
    public bool CanGoBack => history.Any(m => m.IsAlive && !ReferenceEquals(m, currentMenu));

    protected override void Awake() => Initialize();

    public void EnsureInitialized()
    {
        if (!initialized) Initialize();
    }

    public void Initialize()
    {
        history.Clear();
        GameObject? first = initialMenu;
        // Both the request and a source image are needed; if the panel isn't among managedMenus,
        // initialMenu is used instead.
        if (CustomizationFlowSession.ShouldOpenPerspectiveTransform && CustomizationFlowSession.HasSourceImage)
            first = managedMenus.FirstOrDefault(m => m != null && m.Name == PerspectivePanelName) ?? initialMenu;
        if (first != null)
        {
            currentMenu = first;
            if (setInitialStateOnAwake)
            {
                foreach (var menu in managedMenus)
                    if (menu != null && !ReferenceEquals(menu, first)) menu.SetActive(false);
                first.SetActive(true);
            }
        }
        else currentMenu = managedMenus.FirstOrDefault(m => m != null && m.ActiveSelf);
        initialized = true;
    }

    public void OpenMenu(GameObject? target)
    {
        if (target == null)
        {
            Log.Warning(Tag + " Target menu belum diisi.");
            return;
        }
        EnsureInitialized();
        // Reopening the current menu just makes sure it is active: no history entry and no event,
        // so Back can't lead to the same menu.
        if (ReferenceEquals(target, currentMenu))
        {
            target.SetActive(true);
            return;
        }
        if (currentMenu != null && TransitionPreparer?.Invoke(this, currentMenu, target) is { } preparation)
        {
            if (preparingMenuTransition) return;
            StartCoroutine(Prepare(preparation, target));
            return;
        }
        OpenImmediately(target);
    }

    private IEnumerator Prepare(IEnumerator preparation, GameObject target)
    {
        preparingMenuTransition = true;
        yield return preparation;
        preparingMenuTransition = false;
        // The target may have been destroyed during the wait, in which case the current menu
        // stays.
        if (target.IsAlive) OpenImmediately(target);
    }

    private void OpenImmediately(GameObject target)
    {
        if (currentMenu != null)
        {
            // From A, opening B and then C leaves A, B on the stack; Back then shows B and leaves
            // A.
            history.Push(currentMenu);
            currentMenu.SetActive(false);
        }
        currentMenu = target;
        target.SetActive(true);
        // Raised after currentMenu and the active states are updated, so listeners see the
        // finished move.
        onMenuOpened.Invoke(target);
    }

    public void Back()
    {
        EnsureInitialized();
        GameObject? found = null;
        // Unusable entries are discarded for good while searching. If none qualifies, the current
        // menu stays open and the history ends up empty.
        while (history.Count > 0)
        {
            var candidate = history.Pop();
            if (candidate.IsAlive && !ReferenceEquals(candidate, currentMenu)) { found = candidate; break; }
        }
        if (found == null) return;
        currentMenu?.SetActive(false);
        currentMenu = found;
        found.SetActive(true);
        onMenuOpened.Invoke(found);
    }

    /// <summary>What leaving the board from its first menu does; set by the board that owns this stack.</summary>
    public Action? leaveBoard;

    public void BackOrLeave()
    {
        if (CanGoBack) Back();
        else leaveBoard?.Invoke();
    }

    public void BackToRoot()
    {
        EnsureInitialized();
        if (initialMenu == null)
        {
            Log.Warning(Tag + " Initial Menu belum diisi.");
            return;
        }
        // The root is initialMenu even if Initialize started on the perspective panel.
        history.Clear();
        if (currentMenu != null && !ReferenceEquals(currentMenu, initialMenu)) currentMenu.SetActive(false);
        currentMenu = initialMenu;
        foreach (var menu in managedMenus)
            if (menu != null && !ReferenceEquals(menu, initialMenu)) menu.SetActive(false);
        initialMenu.SetActive(true);
        onMenuOpened.Invoke(initialMenu);
    }

    public void ReplaceMenu(GameObject? target)
    {
        if (target == null)
        {
            Log.Warning(Tag + " Target menu belum diisi.");
            return;
        }
        EnsureInitialized();
        // The replaced menu isn't pushed: with A in the history and B current, replacing B by C
        // makes Back return to A. TransitionPreparer isn't consulted here.
        if (currentMenu != null && !ReferenceEquals(currentMenu, target)) currentMenu.SetActive(false);
        currentMenu = target;
        target.SetActive(true);
        onMenuOpened.Invoke(target);
    }

    public void ClearHistory() => history.Clear();

    /// <summary>How many menus Back could still walk through (for diagnostics and tests).</summary>
    public int HistoryCount => history.Count;
}
