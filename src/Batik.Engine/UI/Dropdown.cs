/*
 * Holds an index into a list of options and builds the popup list anew on each opening, as
 * ordinary UI objects under the root canvas. A left click runs Show or Hide, depending on whether
 * a popup is alive. Picking an item goes through Value, which clamps the index, refreshes the
 * caption and notifies, and then through Hide; Esc and the blocker behind the list also lead to
 * Hide. The popup is a snapshot: options or a value changed while it is open appear in its rows
 * only after reopening.
 */
using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI.Events;

namespace Batik.Engine.UI;

/// <summary>
/// A choice among options: the caption shows the chosen one; a click opens a list above everything (on the root
/// canvas) whose items are buttons named "Item {index}: {text}"; picking one sets <see cref="Value"/> and notifies.
/// A click outside the list closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Stays 0 without options, and can lie out of range after Options is edited directly, so
    /// readers check it against the count.
    /// </summary>
    private int _value;
    private GameObject? _popup;

    /// <summary>
    /// Editing this list directly leaves the caption as it was until RefreshShownValue runs.
    /// </summary>
    public List<DropdownOption> Options { get; set; } = new();
    public Text? CaptionText { get; set; }
    public EngineEvent<int> OnValueChanged { get; private set; } = new();

    // Look of the list (the factory copies these from the theme).
    public Color32 ListColor { get; set; } = new(255, 252, 244);
    public Color32 ItemTextColor { get; set; } = new(31, 42, 68);
    public Color32 SelectedItemColor { get; set; } = new(201, 162, 39, 70);
    public Color32 BorderColor { get; set; } = new(107, 62, 38, 90);
    public float ItemHeight { get; set; } = 48;
    public float FontSize { get; set; } = 18;
    public float CornerRadius { get; set; } = 12;
    public int MaxVisibleItems { get; set; } = 6;

    public bool IsExpanded => _popup is { IsAlive: true };

    /// <summary>
    /// Out-of-range values are clamped: with three options, 7 stores 2 and -1 stores 0. Listeners
    /// hear only of a changed index.
    /// </summary>
    public int Value { get => _value; set => Set(value, notify: true); }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>Text of the chosen option ("" without options).</summary>
    public string SelectedText => _value >= 0 && _value < Options.Count ? Options[_value].Text : "";

    private void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        // The caption is refreshed even for the same index, because the option's text may have
        // changed.
        if (v == _value) { RefreshShownValue(); return; }
        _value = v;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(_value);
    }

    public void AddOptions(IEnumerable<string> texts) { Options.AddRange(texts.Select(t => new DropdownOption(t))); RefreshShownValue(); }
    /// <summary>
    /// Resets the index without notifying listeners.
    /// </summary>
    public void ClearOptions() { Options.Clear(); _value = 0; RefreshShownValue(); }

    public void RefreshShownValue() { if (CaptionText != null) CaptionText.Value = SelectedText; }

    protected override void Awake() { base.Awake(); RefreshShownValue(); }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != Input.PointerButton.Left || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    public void Show()
    {
        if (IsExpanded || Options.Count == 0) return;
        var canvas = GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas == null) return;
        var root = canvas.RectTransform;

        _popup = new GameObject("Dropdown Popup", new RectTransform(), root);
        ((RectTransform)_popup.Transform).Stretch();
        _popup.Transform.SetAsLastSibling();
        // Created before the list, so it lies beneath it and takes only the clicks that miss the
        // list.
        var blocker = new GameObject("Blocker", new RectTransform(), _popup.Transform);
        // Past the stage too, so a click in the window's surround also closes the list.
        ((RectTransform)blocker.Transform).Stretch(-5000);
        blocker.AddComponent<Image>().Color = new Color32(0, 0, 0, 1);
        var close = blocker.AddComponent<Button>();
        // White in each state leaves the full-window blocker looking the same when hovered or
        // pressed.
        close.Colors = new ColorBlock(Color32.White, Color32.White, Color32.White, Color32.White);
        close.OnClick.AddListener(Hide);
        // Shown after the screen's own handler, this one gets Esc first and closes just the list.
        _popup.AddComponent<BackHandler>().OnBack.AddListener(Hide);

        // Where the dropdown sits, in the root's coordinates.
        var corners = ((RectTransform)Transform).GetScreenCorners();
        // Going through screen pixels gives the corners in root units, whatever parents or scales
        // lie between.
        var bottomLeft = root.ScreenToLocal(corners[0]);
        var topRight = root.ScreenToLocal(corners[2]);
        float width = topRight.X - bottomLeft.X;
        // Shows at least one row even if MaxVisibleItems is zero or negative. Ten options with the
        // defaults give 6 rows and a height of 6 * 48 + 12 = 300.
        int visible = Math.Min(Options.Count, Math.Max(1, MaxVisibleItems));
        float pad = 6;
        float height = visible * ItemHeight + 2 * pad;
        // Y points up: with the root's bottom at -400 and a height of 300, a dropdown whose bottom
        // is at -150 would reach -450, so its list opens upward.
        bool below = bottomLeft.Y - height >= root.Rect.YMin;

        var list = new GameObject("Dropdown List", new RectTransform(), _popup.Transform);
        var lrt = (RectTransform)list.Transform;
        // The position is that of the list's top-left corner, hence the added height when opening
        // upward.
        lrt.Place(new Vector2(0.5f), new Vector2(width, height),
            below ? new Vector2(bottomLeft.X, bottomLeft.Y - 4) : new Vector2(bottomLeft.X, topRight.Y + 4 + height), new Vector2(0, 1));
        var bg = list.AddComponent<Image>();
        bg.Color = ListColor; bg.CornerRadius = CornerRadius; bg.BorderColor = BorderColor; bg.BorderWidth = 1.5f;
        bg.ShadowColor = new Color32(0, 0, 0, 50); bg.ShadowOffset = new Vector2(0, 6);

        var viewport = new GameObject("Viewport", new RectTransform(), list.Transform);
        var vrt = (RectTransform)viewport.Transform;
        vrt.Stretch(pad);
        viewport.AddComponent<RectMask>();
        var content = new GameObject("Content", new RectTransform(), viewport.Transform);
        var crt = (RectTransform)content.Transform;
        crt.AnchorMin = new Vector2(0, 1); crt.AnchorMax = new Vector2(1, 1); crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = new Vector2(0, Options.Count * ItemHeight); crt.AnchoredPosition = Vector2.Zero;
        var scroll = list.AddComponent<ScrollRect>();
        scroll.Content = crt; scroll.Viewport = vrt; scroll.Vertical = true; scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;

        for (int i = 0; i < Options.Count; i++)
        {
            // The loop variable is shared by the click handlers; without this copy they would all
            // see its final value, Options.Count.
            int index = i;
            var item = new GameObject($"Item {i}: {Options[i].Text}", new RectTransform(), content.Transform);
            var irt = (RectTransform)item.Transform;
            irt.AnchorMin = new Vector2(0, 1); irt.AnchorMax = new Vector2(1, 1); irt.Pivot = new Vector2(0.5f, 1);
            irt.SizeDelta = new Vector2(0, ItemHeight); irt.AnchoredPosition = new Vector2(0, -i * ItemHeight);
            var ibg = item.AddComponent<Image>();
            ibg.Color = i == _value ? SelectedItemColor : new Color32(255, 255, 255, 0);
            ibg.CornerRadius = CornerRadius * 0.6f;
            var b = item.AddComponent<Button>();
            b.Colors = new ColorBlock(Color32.White, new Color32(235, 225, 200), new Color32(215, 200, 170), Color32.White);
            // Value is set first, so its listeners run while the list is still open.
            b.OnClick.AddListener(() => { Value = index; Hide(); });

            var label = new GameObject("Item Label", new RectTransform(), item.Transform);
            var lr = (RectTransform)label.Transform;
            lr.Stretch(); lr.OffsetMin = new Vector2(14, 0); lr.OffsetMax = new Vector2(-36, 0);
            var t = label.AddComponent<Text>();
            t.Value = Options[i].Text; t.FontSize = FontSize; t.Color = ItemTextColor; t.Alignment = TextAnchor.MiddleLeft;
            t.Wrap = false; t.Overflow = TextOverflow.Ellipsis; t.Bold = i == _value;
            if (i == _value)
            {
                var check = new GameObject("Item Check", new RectTransform(), item.Transform);
                ((RectTransform)check.Transform).Place(new Vector2(1, 0.5f), new Vector2(28, ItemHeight), new Vector2(-10, 0));
                var ct = check.AddComponent<Text>();
                ct.Value = "✓"; ct.FontSize = FontSize; ct.Color = ItemTextColor; ct.Bold = true; ct.Alignment = TextAnchor.MiddleCenter;
            }
        }
        // Open with the chosen item in view.
        float selectedTop = _value * ItemHeight;
        float maxScroll = MathF.Max(0, Options.Count * ItemHeight - (height - 2 * pad));
        // Centres the chosen row, within the scroll limits. For row 5 of ten, 240 - 144 + 24 =
        // 120; row 0 gives -120, clamped to 0, and row 9 gives 312, clamped to 192.
        crt.AnchoredPosition = new Vector2(0, Math.Clamp(selectedTop - (height - 2 * pad) / 2 + ItemHeight / 2, 0, maxScroll));
    }

    public void Hide()
    {
        if (_popup != null) GameObject.Destroy(_popup);
        // Clearing the field makes IsExpanded false at once and a repeated Hide harmless.
        _popup = null;
    }

    /// <summary>
    /// The popup hangs under the root canvas, not under this object, so disabling the dropdown
    /// would otherwise leave it open.
    /// </summary>
    protected override void OnDisable() { base.OnDisable(); Hide(); }

    /// <summary>
    /// A copy must not hold the source's popup, or hiding the copy would destroy the source's list.
    /// </summary>
    protected override void OnCopied(Component source, CloneMap map) { base.OnCopied(source, map); _popup = null; }
}
