/*
 * Turns commands from buttons, keys, two-finger touches and the tray into changes of
 * `Composition`, which holds the layers, selection and undo history. Edits go to the composition
 * first and then through `SyncViews`, so what is displayed follows the model. `ConfigureTray` has
 * to collect and sort the tray slots before `RefreshTray` can map layers onto them. The exports
 * render from the composition rather than from the screen, taking their paper colour from the main
 * canvas just before.
 */
using System.Collections;
using System.Numerics;
using Batik.App.Customization.Export;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Input;
using Batik.Engine.UI;

namespace Batik.App.Customization.Canvas;

public sealed partial class CustomizationCanvasController
{
    public void SelectLayer(CustomizationElementLayer? layer) => SelectModel(layer?.Model);

    /// <summary>
    /// Selecting also moves the layer to the top of the drawing order, while the tray keeps the
    /// order of creation. A null model deselects.
    /// </summary>
    public void SelectModel(CanvasLayer? model)
    {
        Composition.Select(model);
        SyncViews();
    }

    public void DeleteLayer(CustomizationElementLayer? layer)
    {
        // A view whose layer has already left the canvas is ignored, so a late call adds no undo
        // step.
        if (layer?.Model == null || !layers.Contains(layer)) return;
        Composition.Delete(layer.Model);
        SyncViews();
    }

    /// <summary>
    /// Canvas y runs up, so the minus sign turns the layer clockwise. The step is held to 1 to 90
    /// degrees: a setting of 0 still turns by 1. A turn can also shrink the layer, because its
    /// greatest scale depends on the angle.
    /// </summary>
    public void RotateSelected() => OnSelected(l => Composition.RotateBy(l, -Math.Clamp(rotateStep, 1, 90)));
    public void FlipSelectedHorizontal() => OnSelected(Composition.FlipHorizontal);
    public void FlipSelectedVertical() => OnSelected(Composition.FlipVertical);

    public void Undo()
    {
        // An open gesture is closed first, so undoing in the middle of a drag takes back that
        // drag. The result is false with an empty history, and the views then need no update.
        if (Composition.Undo()) SyncViews();
    }

    public void Redo()
    {
        if (Composition.Redo()) SyncViews();
    }

    /// <summary>
    /// Touches only the view, not the layers, so it leaves no undo step.
    /// </summary>
    public void ResetView()
    {
        View?.Reset();
        _viewDirty = true;
    }

    /// <summary>NEXT: no selection and no tray, so the next screen starts from the bare composition.</summary>
    public void HideSelection()
    {
        SelectModel(null);
        elementsTray?.SetActive(false);
    }

    private void OnSelected(Action<CanvasLayer> change)
    {
        if (Composition.Selected is not { } layer) return;
        change(layer);
        SyncViews();
    }

    /// <summary>The topmost layer with a visible pixel under a screen point.</summary>
    public CanvasLayer? LayerAt(Vector2 screen) => mainCanvas == null ? null : Composition.HitTest(ScreenToCanvas(screen));

    /// <summary>
    /// Without a canvas this gives zero, which is also the valid centre point; `LayerAt` therefore
    /// checks for the canvas itself.
    /// </summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => mainCanvas?.ScreenToLocal(screen) ?? Vector2.Zero;

    private void HandleShortcuts()
    {
        if (!Input.Control)
        {
            if (Input.GetKeyDown(Key.Delete) && Composition.Selected != null) DeleteLayer(SelectedLayer);
            return;
        }
        // Holding the key repeats undo and redo, while the view reset below answers only the first
        // press.
        if (Input.GetKeyDownOrRepeat(Key.Z)) { if (Input.Shift) Redo(); else Undo(); }
        else if (Input.GetKeyDownOrRepeat(Key.Y)) Redo();
        else if (Input.GetKeyDown(Key.Digit0)) ResetView();
    }

    /// <summary>Pinch and twist with two fingers anywhere on the screen act on the selected layer.</summary>
    private void HandleTwoFingers()
    {
        if (Input.TouchCount != 2 || Composition.Selected is not { } layer)
        {
            // Closing the gesture turns the whole pinch into one undo step. Left open, it would
            // keep later changes from recording steps of their own.
            if (_pinching) { Composition.EndGesture(); _pinching = false; }
            return;
        }
        if (!_pinching) { Composition.BeginGesture(); _pinching = true; }
        var t0 = Input.GetTouch(0);
        var t1 = Input.GetTouch(1);
        // Subtracting each finger's movement gives its previous position, so p is now and q is
        // before.
        Vector2 p0 = t0.Position, p1 = t1.Position, q0 = p0 - t0.DeltaPosition, q1 = p1 - t1.DeltaPosition;
        // The scale grows with the finger distance: from 100 to 120 apart, a scale of 1.5 becomes
        // 1.8, then is limited by `SetScale`. Fingers that almost coincided before are skipped, as
        // the division would explode.
        if (Vector2.Distance(q0, q1) > 0.01f) Composition.SetScale(layer, Vector2.Distance(p0, p1) / Vector2.Distance(q0, q1) * layer.Scale);
        // Screen y runs down, so the screen angle's sign is the canvas angle's opposite.
        float before = MathF.Atan2(q1.Y - q0.Y, q1.X - q0.X), after = MathF.Atan2(p1.Y - p0.Y, p1.X - p0.X);
        // Atan2 jumps between 180 and -180 degrees, so a small twist across the jump reads as
        // nearly a full turn until normalized.
        Composition.RotateBy(layer, -LayerGeometry.NormalizeAngle((after - before) * 180f / MathF.PI));
        SyncViews();
    }

    private bool _pinching;

    // --- tray -----------------------------------------------------------------------------------------------

    private void ConfigureTray()
    {
        trayButtons.Clear();
        if (elementsTray == null) return;
        foreach (var child in elementsTray.Transform.Children)
        {
            if (!child.GameObject.Name.StartsWith("Elements", StringComparison.Ordinal)) continue;
            var graphic = child.GameObject.GetComponent<Graphic>();
            var button = child.GameObject.GetComponent<Button>() ?? child.GameObject.AddComponent<Button>();
            if (button.TargetGraphic == null) button.TargetGraphic = graphic;
            // The slot's own graphic becomes invisible but still receives presses for the button.
            if (graphic != null) { graphic.Color = Batik.Engine.Imaging.Color32.Clear; graphic.RaycastTarget = true; }
            trayButtons.Add(button);
        }
        // Slots are matched to layers by index, so they must run from left to right whatever their
        // order in the scene.
        trayButtons.Sort((a, b) => ((RectTransform)a.Transform).AnchoredPosition.X.CompareTo(((RectTransform)b.Transform).AnchoredPosition.X));
        if (elementsTray.Transform.FindDeep("SelectMoreElements") is { } more)
        {
            more.GameObject.GetComponent<Button>()?.OnClick.RemoveAllListeners();
            more.GameObject.SetActive(false);
        }
        elementsTray.SetActive(false);
    }

    private void RefreshTray()
    {
        if (elementsTray == null || trayButtons.Count == 0) return;
        int n = layers.Count, m = trayButtons.Count;
        if (n == 0) { elementsTray.SetActive(false); return; }
        // When layers outnumber slots, the newest are shown: 7 layers in 5 slots give first = 2,
        // hence layers 2 to 6.
        int first = Math.Max(0, n - m);
        // The count comes from `layers` but the index goes into this list, so both must be in step
        // here.
        var created = Composition.Layers;
        for (int i = 0; i < m; i++)
        {
            var slot = trayButtons[i];
            // A slot may stand for another layer after each refresh; an old listener would select
            // the previous one as well.
            slot.OnClick.RemoveAllListeners();
            var thumb = EnsureThumbnail(slot);
            bool shown = i < Math.Min(n, m);
            slot.Interactable = shown;
            slot.GameObject.SetActive(shown);
            if (!shown) { thumb.Picture = null; thumb.Color = Batik.Engine.Imaging.Color32.Clear; continue; }
            var model = created[i + first];
            thumb.Picture = model.Texture;
            thumb.Color = ReferenceEquals(model, Composition.Selected) ? Batik.Engine.Imaging.Color32.White : new Batik.Engine.Imaging.Color32(255, 255, 255, 200);
            FitThumbnail(thumb, trayThumbnailPadding);
            slot.OnClick.AddListener(() => SelectModel(model));
        }
        LayoutVisibleTrayButtons(Math.Min(n, m));
    }

    public void ToggleElementsTray()
    {
        if (elementsTray == null) return;
        if (elementsTray.ActiveSelf) { elementsTray.SetActive(false); return; }
        // With nothing placed there is no tray to show, so the element selection opens instead.
        if (layers.Count == 0) { OpenElementsSelectionPanel(); return; }
        elementsTray.SetActive(true);
        elementsTray.Transform.SetAsLastSibling();
        RefreshTray();
    }

    public void OpenElementsSelectionPanel()
    {
        elementsSelectionPanel ??= Transform.Root.FindDeep("ElementsSelection_Panel")?.GameObject;
        if (elementsSelectionPanel == null || openMenu == null) return;
        openMenu(elementsSelectionPanel);
    }

    private static RawImage EnsureThumbnail(Button slot)
    {
        if (slot.Transform.Find("LayerThumbnail")?.GameObject.GetComponent<RawImage>() is { } existing) return existing;
        var img = UiFactory.RawImage(slot.Transform, "LayerThumbnail");
        // Presses must reach the slot's button beneath the thumbnail.
        img.RaycastTarget = false;
        return img;
    }

    private static void FitThumbnail(RawImage thumb, float padding)
    {
        if (thumb.Picture == null || thumb.Transform.Parent is not RectTransform slot) return;
        float k = 1 - 2 * Math.Clamp(padding, 0, 0.25f);
        float a = thumb.Picture.Height == 0 ? 1 : thumb.Picture.Width / (float)thumb.Picture.Height;
        float w = MathF.Max(k * slot.Size.X, 0.01f), h = MathF.Max(k * slot.Size.Y, 0.01f);
        // Fits the picture inside the padded slot without distortion. A 100 by 80 slot with
        // padding 0.1 leaves 80 by 64; a 2:1 picture becomes 80 by 40, a 1:2 picture 32 by 64.
        var size = w / MathF.Max(a, 0.01f) > h ? new Vector2(h * a, h) : new Vector2(w, w / MathF.Max(a, 0.01f));
        thumb.RectTransform.Place(new Vector2(0.5f), size, Vector2.Zero, new Vector2(0.5f));
        thumb.Transform.SetAsLastSibling();
    }

    private void LayoutVisibleTrayButtons(int count)
    {
        if (count < 1 || trayButtons[0].Transform is not RectTransform firstSlot) return;
        float step = trayItemSpacing + firstSlot.Size.X * MathF.Abs(firstSlot.LocalScale.X);
        for (int i = 0; i < count; i++)
        {
            var rt = (RectTransform)trayButtons[i].Transform;
            // Centres the row around zero: three slots 100 wide with spacing 10 land at -110, 0
            // and 110. Height stays as it was.
            rt.AnchoredPosition = new Vector2(step * i - step * (count - 1) / 2, rt.AnchoredPosition.Y);
        }
    }

    // --- exports --------------------------------------------------------------------------------------------

    /// <summary>DOWNLOAD: the composition rendered off-screen at the export size, saved to the album.</summary>
    public void DownloadCanvas()
    {
        if (mainCanvas == null || !IsActiveAndEnabled) return;
        if (Composition.CanvasSize.X < 1 || Composition.CanvasSize.Y < 1)
        {
            Log.Warning(Tag + " Area MainCanvas tidak valid untuk di-download.");
            return;
        }
        var picture = CompositionExport.RenderDownload(Composition, SyncedExportSettings());
        AlbumSaving.Save(gallery ?? BatikContext.Current.Gallery, picture, AlbumFileNames.CustomizationPrefix, Tag);
    }

    /// <summary>The outline sketch free draw starts from, traced from the composition rendered off-screen.</summary>
    public IEnumerator CaptureSketchForFreeDraw()
    {
        // The body runs only once the iterator is advanced, and it finishes without waiting a
        // frame.
        ResolveReferences();
        HideSelection();
        if (mainCanvas == null) { CreateSketchFromSourceFallback(); yield break; }
        var area = AreaInScreenPixels();
        if (area.X < 1 || area.Y < 1)
        {
            Log.Warning(Tag + " Area MainCanvas tidak valid untuk free draw.");
            CreateSketchFromSourceFallback();
            yield break;
        }
        var sketch = CompositionExport.RenderSketch(Composition, area, SyncedExportSettings());
        CustomizationFlowSession.SetFreeDrawSketch(sketch);
    }

    private void CreateSketchFromSourceFallback()
    {
        var source = CustomizationFlowSession.SourceTexture;
        // Without a source picture the session's sketch stays as it is.
        if (source == null) return;
        CustomizationFlowSession.SetFreeDrawSketch(CompositionExport.SketchFromSource(source, SyncedExportSettings()));
    }

    /// <summary>The picture area's size on the screen without the view's zoom (the sketch should not depend on it).</summary>
    private Vector2 AreaInScreenPixels()
    {
        var canvas = mainCanvas!.GameObject.GetComponentInParent<Batik.Engine.UI.Canvas>()?.RootCanvas;
        float f = MathF.Max(canvas?.ScaleFactor ?? 1, 0.01f);
        // 600 canvas units at a scale factor of 1.5 give 900 pixels; without a root canvas the
        // factor is 1.
        return mainCanvas.Size * f;
    }

    private ExportSettings SyncedExportSettings()
    {
        // Copied at each export so that the background follows the paper's current colour. The
        // shared settings object itself is returned, and it keeps its last background when there
        // is no graphic.
        if (mainCanvas?.GameObject.GetComponent<Graphic>() is { } paper) export.Background = paper.Color;
        return export;
    }
}
