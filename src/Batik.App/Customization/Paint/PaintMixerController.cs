/*
 * Counts button presses into a PaintMix and offers the result as paint for the colouring screen.
 * Each press or clear ends in RefreshPreview, which recomputes CurrentColor, the swatch and
 * whether SAVE can be pressed. SaveCurrentColor copies CurrentColor into SavedColor and raises
 * onColorSaved, so further mixing leaves the paint in use alone until the next save.
 */
using Batik.App.Customization.Canvas;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Customization.Paint;

/// <summary>
/// The paint mixer of the colouring screen: one unit of pigment, black, white or water per press, the mixed colour in
/// the preview swatch, CLEAR to start again and SAVE to make the mix the colour the picture is painted with.
/// </summary>
public sealed class PaintMixerController : Component
{
    public Button? redButton, yellowButton, blueButton, blackButton, whiteButton, waterButton, clearButton, saveButton;
    public Image? previewFill;
    /// <summary>
    /// Read and limited to 0.1..2 on each refresh. At 0.5, one unit of red with one of water gives
    /// alpha 1 / (1 + 0.5), about 0.67.
    /// </summary>
    public float waterStrength = 0.5f;
    public PaintMixerColorEvent onColorSaved { get; } = new();

    private readonly PaintMix _mix = new();
    private readonly ButtonBindings _bindings = new();

    public PaintColor CurrentColor { get; set; }
    public PaintColor SavedColor { get; set; }
    public PaintMix Mix => _mix;

    protected override void Awake() => Prepare();
    protected override void OnEnable() => Prepare();
    protected override void OnDestroy() => UnbindControls();

    /// <summary>
    /// Runs on Awake and on every enable. The buttons must be found before they can be bound, and
    /// the mix is not cleared, so it survives leaving the screen.
    /// </summary>
    private void Prepare()
    {
        ResolveReferences();
        BindControls();
        RefreshPreview();
    }

    public void AddRed() => Add(Pigment.Red);
    public void AddYellow() => Add(Pigment.Yellow);
    public void AddBlue() => Add(Pigment.Blue);
    public void AddBlack() => Add(Pigment.Black);
    public void AddWhite() => Add(Pigment.White);
    public void AddWater() => Add(Pigment.Water);

    /// <summary>
    /// The colour follows the proportions: one red and one white make (1, 0.5, 0.5), and a second
    /// white lightens it to (1, 0.67, 0.67).
    /// </summary>
    private void Add(Pigment p)
    {
        _mix.Add(p);
        RefreshPreview();
    }

    /// <summary>
    /// Empties only the mix; SavedColor stays, so the player can go on filling with it.
    /// </summary>
    public void ClearMix()
    {
        _mix.Clear();
        RefreshPreview();
    }

    public void SaveCurrentColor()
    {
        // An empty mix, or water alone, has alpha 0 and must not replace the saved paint.
        if (CurrentColor.A <= 0) return;
        SavedColor = CurrentColor;
        onColorSaved.Invoke(SavedColor);
    }

    public void RefreshPreview()
    {
        _mix.WaterStrength = Math.Clamp(waterStrength, 0.1f, 2f);
        CurrentColor = _mix.Color;
        // Total leaves water out, so water alone keeps SAVE disabled.
        if (saveButton != null) saveButton.Interactable = _mix.Total > 0;
        if (previewFill != null) previewFill.Color = CurrentColor.ToColor32();
    }

    public static PaintColor RybToRgb(float red, float yellow, float blue) => PaintMix.RybToRgb(red, yellow, blue);

    private void ResolveReferences()
    {
        redButton = ResolveButton(redButton, "RED", true);
        yellowButton = ResolveButton(yellowButton, "YELLOW", true);
        blueButton = ResolveButton(blueButton, "BLUE", true);
        blackButton = ResolveButton(blackButton, "BLACK", true);
        whiteButton = ResolveButton(whiteButton, "WHITE", true);
        waterButton = ResolveButton(waterButton, "WATER", true);
        clearButton = ResolveButton(clearButton, "CLEAR", false);
        saveButton = ResolveButton(saveButton, "SAVE", false);
        if (previewFill == null)
        {
            var baseSwatch = ColoringSearch.Descendant(Transform, "preview base");
            // The fill is sought beside the base swatch under either of two names; only without a
            // base is the whole screen searched.
            var fill = baseSwatch?.Parent != null
                ? baseSwatch.Parent.Children.FirstOrDefault(c => ColoringSearch.Named(c, "PreviewFill") || ColoringSearch.Named(c, "preview"))
                : ColoringSearch.Descendant(Transform, "PreviewFill");
            previewFill = fill?.GameObject.GetComponent<Image>();
        }
        if (previewFill != null) previewFill.RaycastTarget = false;
    }

    /// <summary>
    /// A button already set wins over the search by name. The rotation reset applies to it as well,
    /// and only the six paint buttons ask for it.
    /// </summary>
    private Button? ResolveButton(Button? current, string name, bool forceFrontFacing)
    {
        var found = current ?? FindButton(name);
        if (found != null && forceFrontFacing) found.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        return found;
    }

    private Button? FindButton(string name) => ButtonBindings.ButtonOf(ColoringSearch.Descendant(Transform, name)?.GameObject, withoutTransition: true);

    private void BindControls() => _bindings.Bind((redButton, AddRed), (yellowButton, AddYellow), (blueButton, AddBlue), (blackButton, AddBlack),
        (whiteButton, AddWhite), (waterButton, AddWater), (clearButton, ClearMix), (saveButton, SaveCurrentColor));

    private void UnbindControls() => _bindings.Unbind();
}
