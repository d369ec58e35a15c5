using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Input;
using Batik.Engine.UI;

namespace Batik.App.ARScan;

/// <summary>
/// Turns and resizes the AR content with gestures: one finger dragged sideways or two fingers twisted turn it
/// about its own y axis (the cloth's normal), a pinch scales it. On the desktop a plain mouse drag turns it and
/// the plain wheel scales it; with Ctrl held the mouse belongs to the simulated camera instead.
/// </summary>
public sealed class ARContentManipulator : Component
{
    public Transform? target;
    public float minScale = 0.003f;
    public float maxScale = 0.08f;
    public float twistRotateSpeed = 1f;
    public float dragRotateSpeed = 0.2f;

    /// <summary>Share of the scale changed per wheel step.</summary>
    public float wheelScaleStep = 0.1f;

    private Vector2 _lastMouse;
    private bool _mouseDragging;

    protected override void Awake() => target ??= Transform;

    protected override void Update()
    {
        if (target is not { IsAlive: true }) return;
        int touches = Input.TouchCount;
        if (touches == 1) OneFinger(Input.GetTouch(0));
        else if (touches >= 2) TwoFingers(Input.GetTouch(0), Input.GetTouch(1));
        else Mouse();
    }

    private void OneFinger(Touch t)
    {
        if (IsOverUi(t.FingerId) || t.Phase != TouchPhase.Moved) return;
        target!.Rotate(Vector3.UnitY, -t.DeltaPosition.X * dragRotateSpeed);
    }

    private void TwoFingers(Touch a, Touch b)
    {
        if (IsOverUi(a.FingerId) || IsOverUi(b.FingerId)) return;
        Vector2 prevA = a.Position - a.DeltaPosition, prevB = b.Position - b.DeltaPosition;
        float prevDistance = Vector2.Distance(prevA, prevB);
        if (prevDistance > 0.001f)
        {
            float scale = Math.Clamp(Vector2.Distance(a.Position, b.Position) / prevDistance * target!.LocalScale.X, minScale, maxScale);
            target.LocalScale = new Vector3(scale);
        }
        float angle = TwistDegrees(prevA, prevB, a.Position, b.Position);
        target!.Rotate(Vector3.UnitY, -angle * twistRotateSpeed);
    }

    /// <summary>Change in direction of the line between two fingers, in degrees, the short way round.</summary>
    public static float TwistDegrees(Vector2 prevA, Vector2 prevB, Vector2 a, Vector2 b)
    {
        float now = MathF.Atan2(b.Y - a.Y, b.X - a.X) * 57.29578f;
        float before = MathF.Atan2(prevB.Y - prevA.Y, prevB.X - prevA.X) * 57.29578f;
        float d = now - before;
        if (d > 180) d -= 360;
        else if (d < -180) d += 360;
        return d;
    }

    private void Mouse()
    {
        var mouse = Input.MousePosition;
        bool ctrl = Input.Control;
        if (Input.GetMouseButtonDown(PointerButton.Left)) _mouseDragging = !ctrl && !EventSystem.IsPointerOverUI();
        if (!Input.GetMouseButton(PointerButton.Left)) _mouseDragging = false;
        if (_mouseDragging && !ctrl && !Input.GetMouseButtonDown(PointerButton.Left))
        {
            float dx = mouse.X - _lastMouse.X;
            if (dx != 0) target!.Rotate(Vector3.UnitY, -dx * dragRotateSpeed);
        }
        _lastMouse = mouse;
        float wheel = Input.MouseScrollDelta.Y;
        if (wheel != 0 && !ctrl && !EventSystem.IsPointerOverUI())
        {
            float scale = Math.Clamp(target!.LocalScale.X * MathF.Pow(1 + wheelScaleStep, wheel), minScale, maxScale);
            target.LocalScale = new Vector3(scale);
        }
    }

    private static bool IsOverUi(int fingerId) => EventSystem.IsPointerOverUI(fingerId);
}
