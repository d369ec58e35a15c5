/*
 * Keeps a number in a range and shows it by moving the anchors of the fill and the handle. Pointer
 * presses and drags go through SetFromPointer to NormalizedValue and Value, and end in Set, which
 * limits the value, lays out the children and then notifies. SetValueWithoutNotify takes the same
 * path without the event.
 */
using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.UI.Events;

namespace Batik.Engine.UI;

/// <summary>A value between a minimum and a maximum picked by pressing or dragging along the rect (left to right).</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, ILayoutController
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    /// <summary>Stretched from the left up to the value.</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect { get; set; }
    public EngineEvent<float> OnValueChanged { get; private set; } = new();

    public float Value { get => _value; set => Set(value, notify: true); }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        // A reversed range works too: from 10 down to 0, a value of 0.25 gives 7.5.
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0, 1);
    }

    private void Set(float v, bool notify)
    {
        // Sorted because Math.Clamp throws when the lower bound exceeds the upper.
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        // An unchanged value neither lays out nor notifies, so dragging within one whole-number
        // step stays silent.
        if (v == _value) return;
        _value = v;
        LayoutChildren();
        if (notify) OnValueChanged.Invoke(_value);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable() && e.Button == Input.PointerButton.Left) SetFromPointer(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable() && e.Button == Input.PointerButton.Left) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var rt = (RectTransform)Transform;
        var local = rt.ScreenToLocal(screen);
        var r = rt.Rect;
        // The handle's half width is kept inside at both ends.
        float inset = HandleRect != null ? HandleRect.Size.X / 2 : 0;
        // Inverse of the handle placement in LayoutChildren: with width 200 and handle 20, a point
        // 100 from the left gives (100 - 10) / 180 = 0.5. NormalizedValue clamps points beyond the
        // ends.
        float t = r.Width - 2 * inset <= 0 ? 0 : (local.X - r.XMin - inset) / (r.Width - 2 * inset);
        NormalizedValue = t;
    }

    public void LayoutChildren()
    {
        // Clamped because the range can change without _value being adjusted.
        float t = Math.Clamp(NormalizedValue, 0, 1);
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            var rt = (RectTransform)Transform;
            float w = rt.Rect.Width, hw = HandleRect.Size.X;
            // With width 200 and handle 20, x runs from 0.05 to 0.95, which keeps a centred handle
            // inside the rect.
            float x = w <= hw ? 0 : (hw / 2 + (w - hw) * t) / w;
            HandleRect.AnchorMin = new Vector2(x, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(x, HandleRect.AnchorMax.Y);
            HandleRect.AnchoredPosition = new Vector2(0, HandleRect.AnchoredPosition.Y);
        }
    }
}
