using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Input;

namespace Batik.Engine.UI.Events;

/// <summary>One pointer (the mouse with a button, or a finger) as the widgets see it. Positions are screen pixels from the top left.</summary>
public sealed class PointerEventData
{
    /// <summary>-1 left mouse, -2 right, -3 middle; a finger's id otherwise.</summary>
    public int PointerId { get; internal set; }
    public PointerButton Button { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public int ClickCount { get; internal set; }

    /// <summary>The object under the pointer (the graphic hit).</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }
    public GameObject? PointerEnter { get; internal set; }
    /// <summary>The object that took the press (the first ancestor handling down or click).</summary>
    public GameObject? PointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    internal GameObject? RawPress;

    /// <summary>Set by a handler to stop the drag from moving further up (unused by the built-in widgets).</summary>
    public bool Used { get; set; }
}
