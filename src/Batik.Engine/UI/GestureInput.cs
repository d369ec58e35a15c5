using System.Numerics;
using Batik.Engine.Input;

namespace Batik.Engine.UI;

/// <summary>
/// Two-finger gestures for this frame: pinch (scale), twist (degrees) and the fingers' mean movement (pan). On a
/// desktop without touches, the mouse wheel pinches (one notch = 10 %), a right-button drag twists (half a degree
/// per pixel) and a middle-button drag pans.
/// </summary>
public static class GestureInput
{
    private static Vector2 _lastMouse;
    private static long _lastFrame = -1;

    public const float WheelStep = 0.1f;
    public const float TwistPerPixel = 0.5f;

    public readonly record struct Gesture(float Scale, float RotationDegrees, Vector2 Pan)
    {
        public static readonly Gesture None = new(1, 0, Vector2.Zero);
        public bool IsNone => Scale == 1 && RotationDegrees == 0 && Pan == Vector2.Zero;
    }

    public static Gesture Current()
    {
        var touches = Input.Input.Touches;
        if (touches.Count >= 2) return FromTouches(touches[0], touches[1]);
        var mouse = Input.Input.MousePosition;
        // Mouse movement since the last frame this was asked in (the first call only starts tracking).
        var delta = _lastFrame == Time.FrameCount - 1 ? mouse - _lastMouse : Vector2.Zero;
        _lastMouse = mouse;
        _lastFrame = Time.FrameCount;
        float scale = 1 + Input.Input.MouseScrollDelta.Y * WheelStep;
        float twist = Input.Input.GetMouseButton(PointerButton.Right) ? -delta.X * TwistPerPixel : 0;
        var pan = Input.Input.GetMouseButton(PointerButton.Middle) ? delta : Vector2.Zero;
        return new Gesture(MathF.Max(0.05f, scale), twist, pan);
    }

    /// <summary>The change between the fingers' previous positions (position minus delta) and their current ones.</summary>
    public static Gesture FromTouches(Touch a, Touch b)
    {
        var prevA = a.Position - a.DeltaPosition; var prevB = b.Position - b.DeltaPosition;
        var before = prevB - prevA; var now = b.Position - a.Position;
        float scale = before.Length() < 1e-3f ? 1 : now.Length() / before.Length();
        // Screen y runs down, so a counter-clockwise twist on the screen is a negative angle here: flip it.
        float angle = -(MathF.Atan2(now.Y, now.X) - MathF.Atan2(before.Y, before.X)) * 180 / MathF.PI;
        if (angle > 180) angle -= 360;
        if (angle < -180) angle += 360;
        return new Gesture(scale, angle, (a.DeltaPosition + b.DeltaPosition) / 2);
    }
}
