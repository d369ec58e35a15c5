using System.Numerics;

namespace Batik.Vision.Camera;

/// <summary>
/// One frame of generic input for <see cref="SimulatedCameraControls"/>, filled by whatever reads the
/// keyboard and mouse. Drag deltas are in screen pixels since the last frame (y down).
/// </summary>
public readonly record struct SimulatedCameraInput(
    float DeltaSeconds,
    bool LeftHeld = false,
    bool RightHeld = false,
    bool UpHeld = false,
    bool DownHeld = false,
    bool RollLeftHeld = false,
    bool RollRightHeld = false,
    bool ModifierHeld = false,
    Vector2 PrimaryDrag = default,
    Vector2 SecondaryDrag = default,
    float Wheel = 0);
