/*
 * Each BeforeUpdate lays out the canvases, rebuilds the static hit list from the new rects, drops
 * a selection that has gone inactive, and then processes mouse, touches and keyboard against that
 * list. Mouse and touch code both reduce a pointer to pressed, released and held flags and pass it
 * to Step, which holds the press, drag and click logic; UpdateHover handles enter and exit.
 * GetHandler picks the object that receives an event, and Safe wraps each handler call. Pointers,
 * hits and the selection are static, so they outlive an instance until ResetState clears them.
 */
using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Hosting;
using Batik.Engine.Input;
using Batik.Engine.Platform;
using Batik.Engine.Rendering;
using Batik.Engine.UI.Events;

namespace Batik.Engine.UI;

/// <summary>
/// Routes pointers and keyboard focus to widgets, before the components' Update. Hits follow draw order: the last
/// graphic drawn under the pointer wins, canvas groups that do not block let it through, masks clip it.
/// A press that moves past <see cref="DragThreshold"/> pixels becomes a drag of the nearest drag handler and no
/// longer clicks. Runs the layout pass first, and again after LateUpdate so drawing sees final rects.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    /// <summary>
    /// Keyed by pointer id: the mouse entries -1, -2 and -3 stay once created, while a finger's
    /// entry is removed when it lifts or vanishes.
    /// </summary>
    private static readonly Dictionary<int, PointerEventData> Pointers = new();
    /// <summary>
    /// In draw order, back to front, so readers walk it from the end to meet the topmost graphic
    /// first.
    /// </summary>
    private static readonly List<RaycastHit> Hits = new();
    /// <summary>
    /// May point to a destroyed or inactive object until the next BeforeUpdate; CurrentSelected
    /// filters that case out.
    /// </summary>
    private static GameObject? _selected;

    public int Order => -100;

    /// <summary>Pixels a press must travel before it counts as a drag.</summary>
    public static float DragThreshold { get; set; } = 10f;

    public static GameObject? CurrentSelected => _selected is { IsAlive: true, ActiveInHierarchy: true } ? _selected : null;

    /// <summary>Whether the pointer (default: the mouse) is over a UI graphic that takes hits.</summary>
    public static bool IsPointerOverUI(int pointerId = -1)
    {
        // A known pointer answers with the hit stored when it was last processed; without an
        // entry, the mouse position is tested against the current hit list.
        if (Pointers.TryGetValue(pointerId, out var p)) return p.PointerCurrentRaycast != null;
        return Raycast(Input.Input.MousePosition) != null;
    }

    /// <summary>The pointers seen this frame (mouse buttons and fingers), for gestures that need two of them.</summary>
    public static IReadOnlyCollection<PointerEventData> ActivePointers => Pointers.Values;

    public void BeforeUpdate()
    {
        // Layout has to precede RebuildHits, or the hits would be taken from the rects as they
        // were before this pass.
        RunLayout();
        RebuildHits();
        // An object that is merely inactive still gets OnDeselect here; a destroyed one is dropped
        // without a call.
        if (_selected != null && !(_selected.IsAlive && _selected.ActiveInHierarchy)) SetSelected(null);
        ProcessMouse();
        ProcessTouches();
        ProcessKeyboard();
    }

    /// <summary>
    /// Only rects are refreshed; the hit list keeps the state of BeforeUpdate until the next frame.
    /// </summary>
    public void AfterLateUpdate() => RunLayout();

    internal static void RunLayout()
    {
        // Iterates over a copy, so a canvas added or removed during layout does not break the
        // loop.
        foreach (var c in Canvas.Live.ToArray())
            if (c.IsAlive && c.IsActiveAndEnabled && c.IsRoot && c.Transform is RectTransform) UiLayout.Run(c);
    }

    internal static void RebuildHits()
    {
        Hits.Clear();
        var full = new Rect(0, 0, Screen.Width, Screen.Height);
        // World canvases are walked before overlay ones, which puts overlay graphics later in the
        // list and so on top for Raycast.
        foreach (var c in Canvas.WorldRoots())
        {
            var cam = c.WorldCamera ?? Rendering.Camera.Main;
            // Without a camera, or with one that draws into a texture, the canvas has no place on
            // the screen to test pointers against.
            if (cam == null || cam.TargetTexture != null) continue;
            UiTraversal.Walk(c, c.RootMatrix(cam), full, null, Hits);
        }
        foreach (var c in Canvas.OverlayRoots()) UiTraversal.Walk(c, c.RootMatrix(null), full, null, Hits);
    }

    /// <summary>The object of the topmost graphic under a screen point (pixels from the top left), or null.</summary>
    public static GameObject? Raycast(Vector2 screen)
    {
        for (int i = Hits.Count - 1; i >= 0; i--)
        {
            var h = Hits[i];
            // Liveness is checked again because the list is built once per frame, and a handler
            // called since then may have destroyed or disabled the graphic.
            if (!h.Blocks || !h.Graphic.IsAlive || !h.Graphic.IsActiveAndEnabled) continue;
            if (h.Contains(screen)) return h.Graphic.GameObject;
        }
        return null;
    }

    /// <summary>All objects under a point, topmost first (for tests and debugging).</summary>
    public static List<GameObject> RaycastAll(Vector2 screen)
    {
        var list = new List<GameObject>();
        for (int i = Hits.Count - 1; i >= 0; i--)
            if (Hits[i].Blocks && Hits[i].Contains(screen)) list.Add(Hits[i].Graphic.GameObject);
        return list;
    }

    public static void SetSelected(GameObject? go)
    {
        // Selecting the current object again does nothing, which also ends the recursion if an
        // OnSelect handler selects its own object.
        if (go == _selected) return;
        var old = _selected;
        // Assigned before the callbacks, so both OnDeselect and OnSelect handlers already see the
        // new selection.
        _selected = go;
        if (old != null && old.IsAlive) foreach (var h in old.GetComponents<IDeselectHandler>()) Safe(() => h.OnDeselect());
        if (go != null) foreach (var h in go.GetComponents<ISelectHandler>()) Safe(() => h.OnSelect());
    }

    // --- pointers -------------------------------------------------------------

    private static void ProcessMouse()
    {
        if (!Input.Input.MousePresent) return;
        var pos = Input.Input.MousePosition;
        var hit = Raycast(pos);
        var left = Pointer(-1, PointerButton.Left);
        // Hover is tracked on the left-button pointer alone; doing it for all three would send
        // enter and exit three times.
        UpdateHover(left, hit, pos);
        // Each button has its own entry, so a right-button drag and a left-button press can
        // overlap without sharing state.
        foreach (var (id, b) in new[] { (-1, PointerButton.Left), (-2, PointerButton.Right), (-3, PointerButton.Middle) })
        {
            var p = Pointer(id, b);
            p.Delta = pos - p.Position;
            p.Position = pos;
            p.PointerCurrentRaycast = hit;
            Step(p, hit, Input.Input.GetMouseButtonDown(b), Input.Input.GetMouseButtonUp(b), Input.Input.GetMouseButton(b));
        }
        var scroll = Input.Input.MouseScrollDelta;
        if (scroll != Vector2.Zero)
        {
            left.ScrollDelta = scroll;
            var target = GetHandler<IScrollHandler>(hit);
            if (target != null) foreach (var h in target.GetComponents<IScrollHandler>()) Safe(() => h.OnScroll(left));
            // The entry lives on across frames, so the delta is cleared to keep it from showing up
            // in later events.
            left.ScrollDelta = Vector2.Zero;
        }
    }

    private static void ProcessTouches()
    {
        var seen = new HashSet<int>();
        foreach (var t in Input.Input.Touches)
        {
            seen.Add(t.FingerId);
            var p = Pointer(t.FingerId, PointerButton.Left);
            var hit = Raycast(t.Position);
            // A landing finger has no earlier position; its entry starts at zero, and subtracting
            // that would report a false jump.
            p.Delta = t.Phase == TouchPhase.Began ? Vector2.Zero : t.Position - p.Position;
            p.Position = t.Position;
            p.PointerCurrentRaycast = hit;
            bool down = t.Phase == TouchPhase.Began;
            bool up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            // A finger enters what it lands on and exits when it lifts; sliding in between does
            // not change its hover.
            if (down) UpdateHover(p, hit, t.Position);
            Step(p, hit, down, up, !up);
            if (up) { UpdateHover(p, null, t.Position); Pointers.Remove(t.FingerId); }
        }
        // Fingers that vanished without an Ended or Canceled phase are released with no hit:
        // pointer-up and end-drag still arrive, but no click can. ToList is needed because the
        // loop removes entries.
        foreach (var id in Pointers.Keys.Where(k => k >= 0 && !seen.Contains(k)).ToList())
        {
            var p = Pointers[id];
            Step(p, null, false, true, false);
            UpdateHover(p, null, p.Position);
            Pointers.Remove(id);
        }
    }

    private static PointerEventData Pointer(int id, PointerButton b)
    {
        if (!Pointers.TryGetValue(id, out var p))
        {
            // A mouse entry starts at the current position, so its first delta is zero.
            p = new PointerEventData { PointerId = id, Button = b, Position = id < 0 ? Input.Input.MousePosition : Vector2.Zero };
            Pointers[id] = p;
        }
        return p;
    }

    /// <summary>
    /// Runs press, hold and release in that order, so a press and release within one frame still
    /// gives a full click. Movement in the release frame starts no drag and sends no OnDrag.
    /// </summary>
    private static void Step(PointerEventData p, GameObject? hit, bool pressed, bool released, bool held)
    {
        if (pressed)
        {
            p.IsPressed = true; p.EligibleForClick = true; p.Dragging = false; p.Used = false;
            p.PressPosition = p.Position;
            p.RawPress = hit;
            var down = GetHandler<IPointerDownHandler>(hit);
            if (down != null) foreach (var h in down.GetComponents<IPointerDownHandler>()) Safe(() => h.OnPointerDown(p));
            // An object that only handles clicks still counts as pressed, so it gets its
            // pointer-up too.
            p.PointerPress = down ?? GetHandler<IPointerClickHandler>(hit);
            p.PointerDrag = GetHandler<IDragHandler>(hit);
            if (p.PointerDrag != null) foreach (var h in p.PointerDrag.GetComponents<IInitializePotentialDragHandler>()) Safe(() => h.OnInitializePotentialDrag(p));
            // Left button and fingers move the focus, and pressing where nothing is selectable
            // clears it; right and middle buttons leave it alone.
            if (p.PointerId is -1 or >= 0) SetSelected(GetHandler<ISelectHandler>(hit));
        }
        if (p.IsPressed && held && !released)
        {
            // Straight-line distance from the press point: pressed at (100, 100) and now at (106,
            // 108) gives 10, which just starts a drag at the default threshold.
            if (p.PointerDrag != null && !p.Dragging && Vector2.Distance(p.Position, p.PressPosition) >= DragThreshold)
            {
                p.Dragging = true;
                foreach (var h in p.PointerDrag.GetComponents<IBeginDragHandler>()) Safe(() => h.OnBeginDrag(p));
                // For a button inside a scroll view, say, the button gets its pointer-up now, and
                // clearing PointerPress prevents a second one on release.
                if (p.PointerPress != null && p.PointerPress != p.PointerDrag)
                {
                    foreach (var h in p.PointerPress.GetComponents<IPointerUpHandler>()) Safe(() => h.OnPointerUp(p));
                    p.PointerPress = null;
                }
                p.EligibleForClick = false;
            }
            if (p.Dragging && p.PointerDrag != null && p.Delta != Vector2.Zero)
                foreach (var h in p.PointerDrag.GetComponents<IDragHandler>()) Safe(() => h.OnDrag(p));
        }
        if (released && p.IsPressed)
        {
            if (p.PointerPress != null)
                foreach (var h in p.PointerPress.GetComponents<IPointerUpHandler>()) Safe(() => h.OnPointerUp(p));
            // Compares click handlers, not graphics: pressing a button's label and releasing on
            // its background still clicks the button.
            var clickTarget = GetHandler<IPointerClickHandler>(hit);
            var pressClick = GetHandler<IPointerClickHandler>(p.RawPress);
            if (p.EligibleForClick && clickTarget != null && clickTarget == pressClick)
            {
                p.ClickCount++;
                foreach (var h in clickTarget.GetComponents<IPointerClickHandler>()) Safe(() => h.OnPointerClick(p));
            }
            if (p.Dragging && p.PointerDrag != null)
                foreach (var h in p.PointerDrag.GetComponents<IEndDragHandler>()) Safe(() => h.OnEndDrag(p));
            p.IsPressed = false; p.Dragging = false; p.PointerPress = null; p.PointerDrag = null; p.RawPress = null;
        }
    }

    /// <summary>
    /// Compares ancestor chains, so moving from child A to sibling B under panel P sends exit to A
    /// and enter to B, and nothing to P.
    /// </summary>
    private static void UpdateHover(PointerEventData p, GameObject? hit, Vector2 pos)
    {
        if (p.PointerEnter == hit) return;
        var oldChain = Chain(p.PointerEnter);
        var newChain = Chain(hit);
        foreach (var go in oldChain)
            if (!newChain.Contains(go) && go.IsAlive) foreach (var h in go.GetComponents<IPointerExitHandler>()) Safe(() => h.OnPointerExit(p));
        // Set between the two loops: exit handlers still read the old object, enter handlers the
        // new one.
        p.PointerEnter = hit;
        foreach (var go in newChain)
            if (!oldChain.Contains(go)) foreach (var h in go.GetComponents<IPointerEnterHandler>()) Safe(() => h.OnPointerEnter(p));
    }

    private static List<GameObject> Chain(GameObject? go)
    {
        var list = new List<GameObject>();
        for (var t = go?.Transform; t != null; t = t.Parent) list.Add(t.GameObject);
        return list;
    }

    /// <summary>The object itself or its nearest ancestor with an enabled component of type <typeparamref name="T"/>.</summary>
    public static GameObject? GetHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.ComponentList)
                if (c is T && c.Enabled && !c.Destroyed) return t.GameObject;
        return null;
    }

    // --- keyboard ---------------------------------------------------------------

    private static void ProcessKeyboard()
    {
        // While a focused input field is selected, Escape does not trigger back navigation.
        if (Input.Input.GetKeyDown(Key.Escape) && CurrentSelected?.GetComponent<InputField>() is not { IsFocused: true }) BackHandler.GoBack();
        if (!Input.Input.GetKeyDownOrRepeat(Key.Tab)) return;
        var fields = new List<InputField>();
        foreach (var c in Canvas.OverlayRoots()) fields.AddRange(c.GameObject.GetComponentsInChildren<InputField>().Where(f => f.IsInteractable()));
        if (fields.Count == 0) return;
        // Keys and typed text are separate queues: text typed just before a quick Tab arrives in the same frame,
        // and belongs to the field being left, not to the next one.
        CurrentSelected?.GetComponent<InputField>()?.TypeBeforeLeaving(Input.Input.TakeTextBeforeTab());
        int at = fields.FindIndex(f => f.GameObject == CurrentSelected);
        // Wraps both ways; adding the count keeps the value from going negative. With three
        // fields, Shift+Tab on index 0 gives (0 - 1 + 3) % 3 = 2. With no field selected, Tab
        // starts at the first.
        int next = at < 0 ? 0 : (at + (Input.Input.Shift ? -1 : 1) + fields.Count) % fields.Count;
        fields[next].Select();
    }

    /// <summary>
    /// Logs a handler's exception and carries on, so one failing widget does not stop the remaining
    /// handlers or the pointer bookkeeping after them.
    /// </summary>
    private static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception("[EventSystem]", e); }
    }

    /// <summary>
    /// Forgets everything without sending deselect, exit or up events; DragThreshold keeps its
    /// value.
    /// </summary>
    internal static void ResetState()
    {
        Pointers.Clear();
        Hits.Clear();
        _selected = null;
    }
}
