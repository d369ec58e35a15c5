/*
 * Holds the edited string with a caret and a selection anchor, and mirrors it into a label. Update
 * handles the keyboard while the field has focus, and the pointer handlers turn screen positions
 * into character indices through IndexAt. Edits change _text directly, then TellEdit refreshes the
 * label and raises OnValueChanged; text set by the program goes through SetText instead. Focus
 * starts in OnSelect and ends in OnDeselect, which raises OnEndEdit. Caret and anchor must stay
 * within 0 and the text length, since the string operations index with them.
 */
using System.Globalization;
using System.Text;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Input;
using Batik.Engine.Rendering;
using Batik.Engine.UI.Events;

namespace Batik.Engine.UI;

/// <summary>
/// A single-line text field: click or Tab to focus, type, move the caret (arrows, Home, End), select (shift with
/// keys, or drag the mouse), Backspace/Delete, Ctrl+A/C/V/X with the clipboard, Enter submits, Escape leaves.
/// A password or PIN content type masks what is shown; switching it at run time keeps the text. A click into
/// text the program put there (not typed by the user) selects all of it.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IBeginDragHandler, IDragHandler, ISelectHandler, IDeselectHandler
{
    private string _text = "";
    /// <summary>
    /// Start of the current blink cycle; setting it to the present time makes the caret show at
    /// once.
    /// </summary>
    private float _blinkStart;
    // Whether the text is the user's own typing; text put in by the program (a remembered e-mail) is not.
    private bool _typedByUser;

    public Text? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }
    public ContentType ContentType { get; set; }
    /// <summary>0 means no limit.</summary>
    public int CharacterLimit { get; set; }
    public char MaskCharacter { get; set; } = '•';
    public bool ReadOnly { get; set; }
    public Color32 CaretColor { get; set; } = new(31, 42, 68);
    public Color32 SelectionColor { get; set; } = new(201, 162, 39, 110);

    public EngineEvent<string> OnValueChanged { get; private set; } = new();
    public EngineEvent<string> OnEndEdit { get; private set; } = new();
    public EngineEvent<string> OnSubmit { get; private set; } = new();

    public bool IsFocused { get; private set; }
    public int CaretPosition { get; private set; }
    /// <summary>
    /// The fixed end of the selection, while CaretPosition is the moving end. It may lie on either
    /// side of the caret, and equal values mean nothing is selected.
    /// </summary>
    public int SelectionAnchor { get; private set; }
    public string SelectedText => _text.Substring(Math.Min(SelectionAnchor, CaretPosition), Math.Abs(SelectionAnchor - CaretPosition));

    public bool IsMasked => ContentType is ContentType.Password or ContentType.Pin;

    /// <summary>The text (limited and filtered); setting it notifies value-changed listeners.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        // Setting the same text raises no event and leaves _typedByUser alone, but still refreshes
        // the label.
        if (value == _text) { ForceLabelUpdate(); return; }
        _text = value;
        _typedByUser = false;
        // Both ends are pulled inside the new text before the label update and the event, so a
        // listener reading SelectedText can't index past the end.
        CaretPosition = Math.Min(CaretPosition, _text.Length);
        SelectionAnchor = Math.Min(SelectionAnchor, _text.Length);
        ForceLabelUpdate();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>What the label shows: the text, or mask characters for passwords.</summary>
    public string DisplayText => IsMasked ? new string(MaskCharacter, _text.Length) : _text;

    /// <summary>Refreshes the label and placeholder (after a content type switch, for instance).</summary>
    public void ForceLabelUpdate()
    {
        if (TextComponent != null)
        {
            TextComponent.RichText = false;
            TextComponent.Wrap = false;
            TextComponent.Value = DisplayText;
            KeepCaretInView();
        }
        // Follows the real text, so the placeholder is shown only while the field is empty.
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
    }

    /// <summary>
    /// One cycle lasts a second, with the caret shown for the first 0.55 of it.
    /// </summary>
    internal bool CaretVisible => ((Time.RealtimeSinceStartup - _blinkStart) % 1.0f) < 0.55f;

    /// <summary>Caret x for a character index, in the text rect's units from its left edge.</summary>
    public float CaretX(int index)
    {
        if (TextComponent == null) return 0;
        // The mask has one character per text character, so an index into _text fits the shown
        // string too.
        var shown = DisplayText;
        index = Math.Clamp(index, 0, shown.Length);
        float w = FontLibrary.Measure(shown[..index], TextComponent.Bold, TextComponent.FontSize);
        // The scroll is subtracted because the label's content moves left as ScrollX grows.
        return AlignOffset() + w - TextComponent.ScrollX;
    }

    /// <summary>
    /// Gives the left gap that the label's alignment leaves. Text wider than the label has none, as
    /// scrolling decides its position instead.
    /// </summary>
    private float AlignOffset()
    {
        if (TextComponent == null) return 0;
        float full = FontLibrary.Measure(DisplayText, TextComponent.Bold, TextComponent.FontSize);
        float width = TextComponent.RectTransform.Size.X;
        if (full > width) return 0;
        // The remainder by 3 is the column of the alignment: in a width of 200, text 80 wide
        // starts at 60 when centred and at 120 when right-aligned.
        return ((int)TextComponent.Alignment % 3) switch { 1 => (width - full) / 2, 2 => width - full, _ => 0 };
    }

    /// <summary>
    /// Scrolls no further than needed to show the caret, and resets the scroll once the text fits.
    /// </summary>
    private void KeepCaretInView()
    {
        if (TextComponent == null) return;
        float width = TextComponent.RectTransform.Size.X;
        var shown = DisplayText;
        float full = FontLibrary.Measure(shown, TextComponent.Bold, TextComponent.FontSize);
        if (full <= width) { TextComponent.ScrollX = 0; return; }
        float caret = FontLibrary.Measure(shown[..Math.Clamp(CaretPosition, 0, shown.Length)], TextComponent.Bold, TextComponent.FontSize);
        float scroll = TextComponent.ScrollX;
        // Two units stay free on the right for the caret bar. With width 100, text 160, caret at
        // 130 and scroll 0, the scroll becomes 32 and the caret shows at 98; moving it to 20 then
        // sets the scroll to 20.
        if (caret - scroll > width - 2) scroll = caret - width + 2;
        if (caret - scroll < 0) scroll = caret;
        TextComponent.ScrollX = Math.Clamp(scroll, 0, full - width + 2);
    }

    protected override void Awake()
    {
        base.Awake();
        // A caret is built only when the label's parent is a RectTransform and none is found under
        // it, so one that is already there isn't doubled.
        if (TextComponent != null && TextComponent.Transform.Parent is RectTransform area && area.GameObject.GetComponentInChildren<InputCaret>(true) == null)
        {
            var go = new GameObject("Caret", new RectTransform(), area);
            var rt = (RectTransform)go.Transform;
            var src = TextComponent.RectTransform;
            // Anchors, pivot, size and position are copied so that the caret's rect covers the
            // label's and the x values from CaretX hold in both.
            rt.AnchorMin = src.AnchorMin; rt.AnchorMax = src.AnchorMax; rt.Pivot = src.Pivot;
            rt.SizeDelta = src.SizeDelta; rt.AnchoredPosition = src.AnchoredPosition;
            go.AddComponent<InputCaret>().Field = this;
            go.Transform.SetSiblingIndex(src.GetSiblingIndex());
        }
        ForceLabelUpdate();
    }

    protected override void OnCopied(Component source, CloneMap map)
    {
        base.OnCopied(source, map);
        IsFocused = false;
        // A copied caret may still point at the source field and would draw that field's state, so
        // it is turned to this one.
        foreach (var caret in GameObject.GetComponentsInChildren<InputCaret>(true))
            if (caret.Field == source) caret.Field = this;
    }

    // --- focus ------------------------------------------------------------------

    public void OnSelect()
    {
        if (!IsInteractable()) return;
        IsFocused = true;
        _blinkStart = Time.RealtimeSinceStartup;
    }

    public void OnDeselect()
    {
        // OnEndEdit is raised once per focus: the flag is cleared before the event, so a repeated
        // deselect ends here.
        if (!IsFocused) return;
        IsFocused = false;
        SelectionAnchor = CaretPosition;
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Gives the field focus with the caret at the end.</summary>
    public void ActivateInputField()
    {
        Select();
        CaretPosition = SelectionAnchor = _text.Length;
        ForceLabelUpdate();
    }

    /// <summary>
    /// Clears the selection only if this object holds it, so another field's focus is not taken
    /// away. IsFocused itself changes in OnDeselect.
    /// </summary>
    public void DeactivateInputField() { if (EventSystem.CurrentSelected == GameObject) EventSystem.SetSelected(null); }

    // --- pointer ----------------------------------------------------------------

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable() || e.Button != PointerButton.Left) return;
        if (!IsFocused && !_typedByUser && _text.Length > 0)
        {
            // A click into text the user did not type selects it all, so typing replaces it instead of landing mid-text.
            SelectionAnchor = 0;
            CaretPosition = _text.Length;
            _blinkStart = Time.RealtimeSinceStartup;
            ForceLabelUpdate();
            return;
        }
        int index = IndexAt(e.Position);
        CaretPosition = index;
        // With Shift held the anchor stays, so the click extends the selection.
        if (!Input.Input.Shift) SelectionAnchor = index;
        _blinkStart = Time.RealtimeSinceStartup;
        ForceLabelUpdate();
    }

    public void OnPointerClick(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (!IsFocused) return;
        // Only the caret follows the mouse; the anchor left by the press becomes the other end of
        // the selection.
        CaretPosition = IndexAt(e.Position);
        ForceLabelUpdate();
    }

    /// <summary>
    /// Finds the gap between characters nearest to the point by trying each index with CaretX,
    /// which already includes alignment and scroll. With gaps at 0, 10 and 20, a point at 14 gives
    /// index 1. On a tie the lower index wins.
    /// </summary>
    private int IndexAt(System.Numerics.Vector2 screen)
    {
        if (TextComponent == null) return _text.Length;
        var rt = TextComponent.RectTransform;
        var local = rt.ScreenToLocal(screen);
        float x = local.X - rt.Rect.XMin;
        var shown = DisplayText;
        int best = 0; float bestDist = float.MaxValue;
        for (int i = 0; i <= shown.Length; i++)
        {
            float d = MathF.Abs(CaretX(i) - x);
            if (d < bestDist) { bestDist = d; best = i; }
        }
        return best;
    }

    // --- keyboard ---------------------------------------------------------------

    protected override void Update()
    {
        if (!IsFocused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        // Kept for one comparison after all edits of the frame, so several keys in a frame raise a
        // single OnValueChanged.
        var before = _text;
        bool ctrl = Input.Input.Control, shift = Input.Input.Shift;
        if (ctrl)
        {
            if (Input.Input.GetKeyDown(Key.A)) { SelectionAnchor = 0; CaretPosition = _text.Length; }
            // Masked text is kept off the clipboard, for copy and cut alike.
            if (Input.Input.GetKeyDown(Key.C) && !IsMasked && SelectedText.Length > 0) Input.Input.Clipboard.SetText(SelectedText);
            if (Input.Input.GetKeyDown(Key.X) && !IsMasked && SelectedText.Length > 0 && !ReadOnly) { Input.Input.Clipboard.SetText(SelectedText); DeleteSelection(); }
            if (Input.Input.GetKeyDownOrRepeat(Key.V) && !ReadOnly) Insert(Input.Input.Clipboard.GetText());
        }
        else if (Input.Input.InputString.Length > 0 && !ReadOnly) Insert(Input.Input.InputString);

        if (!ReadOnly) for (int n = Input.Input.GetKeyPressCount(Key.Backspace); n > 0; n--) DeleteBackward();
        if (!ReadOnly) for (int n = Input.Input.GetKeyPressCount(Key.Delete); n > 0; n--) DeleteForward();
        // Without Shift an arrow key first collapses a selection to its edge: with anchor 2 and
        // caret 5, Left goes to 2 and Right to 5. MoveCaret clamps steps past either end.
        for (int n = Input.Input.GetKeyPressCount(Key.Left); n > 0; n--) MoveCaret(SelectionAnchor != CaretPosition && !shift ? Math.Min(SelectionAnchor, CaretPosition) : CaretPosition - 1, shift);
        for (int n = Input.Input.GetKeyPressCount(Key.Right); n > 0; n--) MoveCaret(SelectionAnchor != CaretPosition && !shift ? Math.Max(SelectionAnchor, CaretPosition) : CaretPosition + 1, shift);
        if (Input.Input.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (Input.Input.GetKeyDown(Key.End)) MoveCaret(_text.Length, shift);

        // An edit already scrolls through ForceLabelUpdate; a mere caret move needs the scroll
        // brought up to date here.
        if (!TellEdit(before)) KeepCaretInView();

        if (Input.Input.GetKeyDown(Key.Enter))
        {
            // Runs after TellEdit, so listeners have heard of this frame's typing before the
            // submit.
            OnSubmit.Invoke(_text);
            DeactivateInputField();
        }
        else if (Input.Input.GetKeyDown(Key.Escape)) DeactivateInputField();
    }

    /// <summary>Puts in text typed in the frame a Tab leaves this field in, before the focus moves on.</summary>
    internal void TypeBeforeLeaving(string text)
    {
        if (text.Length == 0 || !IsFocused || ReadOnly || !IsInteractable()) return;
        var before = _text;
        Insert(text);
        TellEdit(before);
    }

    /// <summary>After an edit: the caret blinks anew and listeners hear of the change. False when nothing changed.</summary>
    private bool TellEdit(string before)
    {
        if (_text == before) return false;
        // Pasting, cutting and deleting count as typing too. It is set before the event, so a
        // listener that assigns a different Text marks it as the program's again.
        _typedByUser = true;
        _blinkStart = Time.RealtimeSinceStartup;
        ForceLabelUpdate();
        OnValueChanged.Invoke(_text);
        return true;
    }

    private void DeleteBackward()
    {
        if (SelectionAnchor != CaretPosition) DeleteSelection();
        else if (CaretPosition > 0) { _text = _text.Remove(CaretPosition - 1, 1); CaretPosition--; SelectionAnchor = CaretPosition; }
    }

    private void DeleteForward()
    {
        // The removed character lies to the right, so caret and anchor stay as they are.
        if (SelectionAnchor != CaretPosition) DeleteSelection();
        else if (CaretPosition < _text.Length) _text = _text.Remove(CaretPosition, 1);
    }

    private void MoveCaret(int to, bool extend)
    {
        CaretPosition = Math.Clamp(to, 0, _text.Length);
        if (!extend) SelectionAnchor = CaretPosition;
        _blinkStart = Time.RealtimeSinceStartup;
    }

    private void DeleteSelection()
    {
        int a = Math.Min(SelectionAnchor, CaretPosition), b = Math.Max(SelectionAnchor, CaretPosition);
        _text = _text.Remove(a, b - a);
        CaretPosition = SelectionAnchor = a;
    }

    private void Insert(string typed)
    {
        // The selection goes first, which frees room under the character limit; it is gone even if
        // no typed character is accepted.
        if (SelectionAnchor != CaretPosition) DeleteSelection();
        var sb = new StringBuilder();
        foreach (var ch in typed)
        {
            // With a limit of 5 and "abcd" in the field, typing "xy" adds only the x.
            if (CharacterLimit > 0 && _text.Length + sb.Length >= CharacterLimit) break;
            // Each character is tested against the text including those accepted so far, so
            // pasting "1.2.3" into an empty decimal field gives "1.23".
            if (Accepts(ch, CaretPosition + sb.Length, _text.Insert(CaretPosition, sb.ToString()))) sb.Append(ch);
        }
        if (sb.Length == 0) return;
        _text = _text.Insert(CaretPosition, sb.ToString());
        CaretPosition += sb.Length;
        SelectionAnchor = CaretPosition;
    }

    private bool Accepts(char ch, int pos, string current)
    {
        // Drops line breaks and tabs from pasted text for all content types.
        if (char.IsControl(ch)) return false;
        switch (ContentType)
        {
            case ContentType.IntegerNumber: return char.IsAsciiDigit(ch) || ch == '-' && pos == 0 && !current.Contains('-');
            case ContentType.DecimalNumber:
                // The invariant separator is a point, whatever the machine's culture.
                var sep = CultureInfo.InvariantCulture.NumberFormat.NumberDecimalSeparator[0];
                return char.IsAsciiDigit(ch) || ch == '-' && pos == 0 && !current.Contains('-') || ch == sep && !current.Contains(sep);
            case ContentType.Pin: return char.IsAsciiDigit(ch);
            case ContentType.Alphanumeric: return char.IsLetterOrDigit(ch);
            case ContentType.Name: return char.IsLetter(ch) || ch == ' ' || ch == '\'' || ch == '-';
            case ContentType.EmailAddress: return char.IsLetterOrDigit(ch) || "!#$%&'*+-/=?^_`{|}~.@".Contains(ch);
            default: return true;
        }
    }
}
